using SixFields.Engine;
using SixFields.Engine.Physics2D;
using SixFields.Engine.Rendering;

namespace SixFields.Game;

/// <summary>A crop icon that cannot be picked up (locked, or its field already in progress) shows greyed.</summary>
public sealed class IconShade : Behaviour
{
    public static readonly Color Idle = new(0.72f, 0.72f, 0.72f);

    private SpriteRenderer? _sprite;
    private Collider2D? _collider;

    protected override void OnStartup()
    {
        _sprite = Get<SpriteRenderer>();
        _collider = Get<Collider2D>();
    }

    /// <summary>Late frame: after the map's set-up and any planting of this frame.</summary>
    protected override void OnLateFrame()
    {
        if (_sprite == null || _collider == null) return;
        _sprite.Color = _collider.Enabled ? Color.White : Idle;
    }
}
