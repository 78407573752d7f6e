using System.Numerics;
using System.Text;
using SixFields.Engine.Rendering;

namespace SixFields.Engine.Storage;

/// <summary>
/// While the preferences cannot be saved, a small banner at the top of every screen says so and why,
/// until a save succeeds: a player must not go on playing progress that is being lost.
/// </summary>
public sealed class SaveProblemBanner : IOverlay
{
    public const string Prefix = "Progress can't be saved: ";

    private static readonly Color Panel = Color.Hex("#FFF7E6"), Outline = Color.Hex("#E05040"), Ink = Color.Hex("#3B2A1A");
    private readonly PreferenceStore _store;
    private string? _shown;
    private byte[] _bytes = [];

    public SaveProblemBanner(PreferenceStore store) { _store = store; }

    /// <summary>Above every other overlay, tip cards included.</summary>
    public int Order => int.MaxValue;

    /// <summary>The banner's text now, or null when saves work.</summary>
    public string? Text => _store.SaveProblem is { } p ? Prefix + p : null;

    public void Paint(IDraw2D draw)
    {
        var problem = _store.SaveProblem;
        if (problem == null) return;
        // Made again only when the reason changes, not every frame.
        if (!ReferenceEquals(problem, _shown))
        {
            _shown = problem;
            _bytes = Encoding.UTF8.GetBytes(Prefix + problem);
        }
        float size = Math.Clamp(draw.Height / 36f, 14f, 28f);
        var text = draw.MeasureText(_bytes, size);
        float w = Math.Min(draw.Width - 16f, text.X + size * 1.5f), h = size * 1.7f;
        var r = new RectF((draw.Width - w) / 2f, size * 0.4f, w, h);
        draw.FillRoundedRect(r, h / 3f, Panel);
        draw.StrokeRoundedRect(r, h / 3f, 3f, Outline);
        draw.PushClip(r);
        draw.DrawText(_bytes, new Vector2(r.X + (w - text.X) / 2f, r.Y + (h - size) / 2f), size, Ink);
        draw.PopClip();
    }
}
