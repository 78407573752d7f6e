using System.Numerics;
using SixFields.Engine;
using SixFields.Engine.Input;
using SixFields.Engine.Physics2D;
using SixFields.Engine.Rendering;
using SixFields.Engine.Storage;

namespace SixFields.Game.Tests.Farmmap;

/// <summary>The real farm map, headless, with a finger scripted in world coordinates.</summary>
public sealed class FarmMap : IDisposable
{
    private readonly GameFixture _fx;

    public FarmMap(Action<PreferenceStore>? prefs = null)
    {
        _fx = new GameFixture(GameScenes.FarmMap, prefs);
        Finger = (ScriptedInputDevice)_fx.Runtime.Backend.Input;
        _fx.Frames(1); // start-up: the map set-up runs
    }

    public ScriptedInputDevice Finger { get; }
    public Runtime Runtime => _fx.Runtime;
    public PreferenceStore Prefs => _fx.Prefs;
    public int Scene => _fx.Runtime.SceneIndex;
    public selectionOfField Map => Find("selection").Get<selectionOfField>()!;

    public SceneObject Find(string name) => _fx.Find(name);

    /// <summary>Finds inactive objects too (hidden locks and hints).</summary>
    public SceneObject Any(string name)
    {
        foreach (var o in _fx.Runtime.Objects.All)
            if (o.Name == name && !o.IsDestroyed) return o;
        throw new Xunit.Sdk.XunitException($"no object named '{name}'");
    }

    public SceneObject Button(int slot) => Any($"field{slot}Button");
    public SceneObject Icon(int slot) => Any(FieldSlots.All[slot - 1].CropIcon);

    public static bool Touchable(SceneObject o) => o.Get<Collider2D>()!.Enabled;
    public static int Look(SceneObject button) => button.Get<SpriteRenderer>()!.SpriteId;

    public Vector2 Screen(Vector3 world)
    {
        var s = Camera.Main!.WorldToScreen(world);
        return new Vector2(s.X, s.Y);
    }

    public Vector2 Screen(Vector2 world) => Screen(new Vector3(world, 0f));

    public void Frames(int n) => _fx.Frames(n);

    /// <summary>Finger down at a world point for one frame, then up.</summary>
    public void Tap(Vector2 world)
    {
        Finger.Pointer = Screen(world);
        Finger.PointerHeld = true;
        _fx.Frames(1);
        Finger.PointerHeld = false;
        _fx.Frames(1);
    }

    public void Press(Vector2 world)
    {
        Finger.Pointer = Screen(world);
        Finger.PointerHeld = true;
        _fx.Frames(1);
    }

    /// <summary>Moves the held finger in a few frames to a world point.</summary>
    public void MoveTo(Vector2 world, int frames = 6)
    {
        var from = Finger.Pointer;
        var to = Screen(world);
        for (int i = 1; i <= frames; i++)
        {
            Finger.Pointer = Vector2.Lerp(from, to, i / (float)frames);
            _fx.Frames(1);
        }
    }

    public void Release()
    {
        Finger.PointerHeld = false;
        _fx.Frames(1);
    }

    /// <summary>Picks up the slot's crop icon, carries it to a world point and lets go.</summary>
    public void DragIcon(int slot, Vector2 to)
    {
        Press(FarmMapScene.IconPosition(slot));
        MoveTo(to);
        Release();
    }

    public void Dispose() => _fx.Dispose();
}
