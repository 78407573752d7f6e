using System.Numerics;
using SixFields.Engine;
using SixFields.Engine.Platform;
using SixFields.Engine.Rendering;

namespace SixFields.Game;

/// <summary>
/// Steps through the cells of a sprite sheet on its renderer's own material, one cell each time the clock
/// ticks into a new index. Rows run from the top; the last row is never shown on a sheet of several rows.
/// </summary>
public sealed class SpriteSheetNG : Behaviour
{
    public float iX = 0f;
    public float iY = 1f;
    public int _uvTieX = 1;
    public int _uvTieY = 1;
    public int _fps = 10;
    public Vector2 _size;
    public Renderer? _myRenderer;
    public int _lastIndex = -1;

    /// <summary>Start-up: the cell size becomes the texture scale; without a renderer the sheet switches itself off.</summary>
    protected override void OnStartup()
    {
        if (_uvTieX < 1 || _uvTieY < 1)
        {
            // A sheet without cells would divide by zero every frame.
            Log.Line($"SpriteSheetNG on '{Name}': a sheet needs at least one column and one row, not {_uvTieX} × {_uvTieY}; switched off");
            Enabled = false;
            return;
        }
        _size = new Vector2(1f / _uvTieX, 1f / _uvTieY);
        _myRenderer = Get<Renderer>();
        if (_myRenderer == null)
        {
            Enabled = false;
            return;
        }
        _myRenderer.Material.SetTextureScale(Material.MainTextureName, _size);
    }

    /// <summary>Frame: moves on one cell whenever the index changes.</summary>
    protected override void OnFrame()
    {
        if (_myRenderer == null) return;
        int index = (int)(Clock.SinceSceneLoad * _fps) % (_uvTieX * _uvTieY);
        if (index == _lastIndex) return;
        var offset = new Vector2(iX * _size.X, 1f - _size.Y * iY);
        iX++;
        if (iX / _uvTieX == 1f)
        {
            if (_uvTieY != 1) iY++;
            iX = 0f;
            if (iY / _uvTieY == 1f) iY = 1f;
        }
        _myRenderer.Material.SetTextureOffset(Material.MainTextureName, offset);
        _lastIndex = index;
    }
}
