using System.Numerics;

namespace SixFields.Engine.Animation;

/// <summary>Which part of a child's pose a track sets.</summary>
public enum PoseProperty { LocalPosition, LocalAngles, LocalScale }

/// <summary>One pose value at a time into the clip.</summary>
public readonly record struct PoseKey(float Time, Vector3 Value);

/// <summary>Keys for one child of the animated object (by path below it; "" is the object itself).</summary>
public sealed class PoseTrack
{
    internal PoseTrack(string path, PoseProperty property, PoseKey[] keys)
    {
        Path = path;
        Property = property;
        Keys = keys;
    }

    public string Path { get; }
    public PoseProperty Property { get; }
    public PoseKey[] Keys { get; }

    /// <summary>The pose at a time: straight lines between keys, held before the first and after the last.</summary>
    public Vector3 Sample(float t)
    {
        var k = Keys;
        if (t <= k[0].Time) return k[0].Value;
        for (int i = 1; i < k.Length; i++)
        {
            if (t > k[i].Time) continue;
            float span = k[i].Time - k[i - 1].Time;
            float u = span <= 0f ? 1f : (t - k[i - 1].Time) / span;
            return Vector3.Lerp(k[i - 1].Value, k[i].Value, u);
        }
        return k[^1].Value;
    }
}

/// <summary>
/// A procedural animation: poses of the object's children over time (a plough that lowers, a waddle, a hide
/// into the ground). Made in code by the art folder; its length is its last key's time.
/// </summary>
public sealed class AnimationClip
{
    private readonly List<PoseTrack> _tracks = new();

    public AnimationClip(string name, bool loop)
    {
        Name = name;
        Loop = loop;
    }

    public string Name { get; }
    public bool Loop { get; }
    public float Length { get; private set; }
    public IReadOnlyList<PoseTrack> Tracks => _tracks;

    public AnimationClip Track(string childPath, PoseProperty property, params PoseKey[] keys)
    {
        if (keys.Length == 0) throw new ArgumentException($"clip '{Name}': a track needs at least one key", nameof(keys));
        var sorted = (PoseKey[])keys.Clone();
        Array.Sort(sorted, static (a, b) => a.Time.CompareTo(b.Time));
        _tracks.Add(new PoseTrack(childPath, property, sorted));
        Length = MathF.Max(Length, sorted[^1].Time);
        return this;
    }
}
