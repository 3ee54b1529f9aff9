using System.Numerics;
using Quarrant.Engine;
using Quarrant.Engine.Rendering;

namespace Quarrant.Game.Level;

/// <summary>
/// Keeps the main camera on the board: the board's cells fill the board area of the screen (between the
/// instruction line and the item bar, with a margin from both; the scene sets the area, and sets it anew
/// when the screen changes shape), centred, for every board size.
/// </summary>
public sealed class BoardCamera : Behaviour
{
    /// <summary>The object that carries the level controllers.</summary>
    public GameObject? levelObject;
    /// <summary>The board area in logical screen pixels (origin bottom-left).</summary>
    public float areaLeft = 20, areaRight = 520, areaBottom = 205, areaTop = 760;
    /// <summary>Largest cell on screen, so small boards don't look swollen.</summary>
    public float maxCellPixels = 112;
    /// <summary>
    /// Share of the screen's height the board is drawn at, at least, where its area allows (beyond
    /// <see cref="maxCellPixels"/>): a landscape screen has the height to spare, so even a small board stands tall.
    /// </summary>
    public float minHeightShare;

    private int _w, _h;
    private Vector2 _screen;
    private Vector4 _area;
    private float _share;

    protected override void Start() => Fit();

    protected override void LateUpdate() => Fit();

    private void Fit()
    {
        var cam = GetComponent<Camera>();
        var level = LevelController.ActiveOn(levelObject);
        if (cam == null || level == null) return;
        int w = level.GridWidth, h = level.GridHeight;
        if (w <= 0 || h <= 0)
        {
            var layout = LevelTable.Layout(level.LevelNumber);
            w = layout.Width;
            h = layout.Height;
        }
        var screen = World.ScreenSize;
        var area = new Vector4(areaLeft, areaRight, areaBottom, areaTop);
        if (w == _w && h == _h && screen == _screen && area == _area && minHeightShare == _share) return;
        _w = w;
        _h = h;
        _screen = screen;
        _area = area;
        _share = minHeightShare;
        var largest = MathF.Max(maxCellPixels, minHeightShare * screen.Y / h);
        var cell = MathF.Min(MathF.Min((areaRight - areaLeft) / w, (areaTop - areaBottom) / h), largest);
        cam.OrthographicSize = screen.Y / (2f * cell);
        var centreX = (areaLeft + areaRight) / 2f;
        var centreY = (areaBottom + areaTop) / 2f;
        var z = Transform.Position.Z;
        Transform.Position = new Vector3((w - 1) / 2f - (centreX - screen.X / 2f) / cell, (h - 1) / 2f - (centreY - screen.Y / 2f) / cell, z);
    }
}
