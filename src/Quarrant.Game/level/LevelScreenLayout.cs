using System.Numerics;
using Quarrant.Engine;
using Quarrant.Engine.Rendering;
using Quarrant.Engine.UI;
using Quarrant.Game.Scenes;

namespace Quarrant.Game.Level;

/// <summary>
/// Lays the level screen out for the shape of the screen, at the start and again whenever the window is
/// resized: on a portrait screen as the scene was built (centred on a wider one); on a landscape one the
/// score, the instruction and the messages go into a column left of the board, the item bar into a column
/// right of it, and the board area, the cards over it and the board camera take the height between
/// (see <see cref="HudLayout"/>).
/// </summary>
public sealed class LevelScreenLayout : Behaviour
{
    public BoardCamera? boardCamera;
    public RectTransform? topBar;
    /// <summary>The score bar and its labels: score, time left, points, moves and target.</summary>
    public RectTransform? scoreBar;
    public Label[] scoreLabels = Array.Empty<Label>();
    /// <summary>The instruction line, the floating panel in its place, and their labels.</summary>
    public RectTransform? infoLine, infoText, floatingPanel, floatingText;
    /// <summary>The score message, the floating message and the point they are said at.</summary>
    public RectTransform? scoreMessage, floatingMessage, messagePosition;
    /// <summary>Cards over the board: the pre-start panel and its buttons, the pause cover, the question, the leave card.</summary>
    public RectTransform? startInfo, startButtons, pauseCover, quizCard, leaveCard;
    /// <summary>The item bar, its background, its four buttons in order and the bomb's recharge ring.</summary>
    public RectTransform? itemBar;
    public Image? itemBarBackground;
    public RectTransform[] itemButtons = Array.Empty<RectTransform>();
    public RectTransform? rechargeRing;
    /// <summary>The coins toast of the endless run's opening video, over the extra-time buttons.</summary>
    public RectTransform? toastPlate, toast;
    /// <summary>The canvas the HUD is on; the HUD column's card goes behind its labels.</summary>
    public GameObject? hudCanvas;

    /// <summary>Whether the screen is laid out in landscape now.</summary>
    public bool landscape;

    /// <summary>In landscape every board, however few its rows, is drawn at least this share of the screen's height.</summary>
    public const float LandscapeBoardShare = 0.7f;

    /// <summary>Space between the rows of the HUD column and round its edge.</summary>
    private const float Gap = 14f;
    private const float ScoreRow = 38f;
    /// <summary>Room between the column's edge and a message's letters, where its plate goes round them.</summary>
    private const float MessagePlateRoom = 22f;

    private readonly Dictionary<RectTransform, RectPlacement> _built = new();
    private readonly Dictionary<Label, TextAnchor> _builtAlignment = new();
    private readonly Dictionary<Label, float> _builtSize = new();
    /// <summary>The instruction's type in the column, where it has a few lines to itself.</summary>
    private const float ColumnInfoSize = 21f;
    private Vector2 _laidOutFor;
    private GameObject? _hudCard;
    private float _rechargeRise;

    protected override void Start() => LayOut();

    protected override void OnScreenResized() => LayOut();

    private void LayOut()
    {
        var screen = World.ScreenSize;
        if (screen == _laidOutFor) return;
        _laidOutFor = screen;
        if (_built.Count == 0) Remember();
        foreach (var (rt, placement) in _built) placement.ApplyTo(rt);
        foreach (var (label, align) in _builtAlignment) label.Alignment = align;
        foreach (var (label, size) in _builtSize) label.FontSize = size;

        landscape = HudLayout.IsLandscape(screen);
        if (landscape) LandscapeLayout(screen);
        else PortraitLayout(screen);

        var board = HudLayout.BoardOn(screen);
        if (boardCamera != null)
        {
            (boardCamera.areaLeft, boardCamera.areaRight, boardCamera.areaBottom, boardCamera.areaTop) = (board.X, board.X + board.Width, board.Y, board.Y + board.Height);
            boardCamera.minHeightShare = landscape ? LandscapeBoardShare : 0f;
        }
        if (itemBarBackground != null)
        {
            itemBarBackground.Shape = landscape ? Shape.RoundedRectangle : Shape.Rectangle;
            itemBarBackground.Roundness = 0.12f;
        }
        _hudCard?.SetActive(landscape);
    }

    /// <summary>Keeps the places the scene was built with: the portrait layout, and what a landscape one starts from.</summary>
    private void Remember()
    {
        foreach (var rt in Parts())
            if (rt != null) _built[rt] = RectPlacement.Of(rt);
        foreach (var l in scoreLabels) _builtAlignment[l] = l.Alignment;
        if (infoText?.GetComponent<Label>() is { } info) _builtSize[info] = info.FontSize;
        if (rechargeRing != null && itemButtons.Length > 0) _rechargeRise = rechargeRing.AnchoredPosition.Y - itemButtons[0].AnchoredPosition.Y;
    }

    private IEnumerable<RectTransform?> Parts()
    {
        foreach (var rt in new[] { topBar, scoreBar, infoLine, infoText, floatingPanel, floatingText, scoreMessage, floatingMessage, messagePosition,
                     startInfo, startButtons, pauseCover, quizCard, leaveCard, itemBar, rechargeRing, toastPlate, toast })
            yield return rt;
        foreach (var rt in itemButtons) yield return rt;
        foreach (var l in scoreLabels) yield return l.GetComponent<RectTransform>();
    }

    /// <summary>As built, with the parts placed from the screen's left edge moved so the column stays centred.</summary>
    private void PortraitLayout(Vector2 screen)
    {
        var dx = HudLayout.PortraitShift(screen);
        if (dx == 0f) return;
        foreach (var rt in new[] { scoreMessage, floatingMessage, messagePosition, startInfo, startButtons, pauseCover, quizCard, leaveCard })
            if (rt != null && _built.TryGetValue(rt, out var p) && p.Anchor == Vector2.Zero)
                (p with { Offset = p.Offset + new Vector2(dx, 0) }).ApplyTo(rt);
    }

    private void LandscapeLayout(Vector2 screen)
    {
        var board = HudLayout.BoardOn(screen);
        var hud = HudLayout.HudColumn(screen);
        var items = HudLayout.ItemColumn(screen);
        var inner = hud.Width - 2f * Gap;

        // The score bar's labels one under the other at the top of the column.
        var top = hud.Y + hud.Height;
        var scoreHeight = scoreLabels.Length * ScoreRow + Gap;
        if (scoreBar != null) RectPlacement.Covering(new ScreenRect(hud.X, top - scoreHeight - Gap / 2f, hud.Width, scoreHeight)).ApplyTo(scoreBar);
        for (var i = 0; i < scoreLabels.Length; i++)
        {
            var label = scoreLabels[i];
            if (label.GetComponent<RectTransform>() is not { } rt) continue;
            new RectPlacement(Ui.Top, new Vector2(0, -Gap / 2f - ScoreRow * (i + 0.5f)), new Vector2(inner, ScoreRow - 4f), new Vector2(0.5f, 0.5f)).ApplyTo(rt);
            label.Alignment = TextAnchor.MiddleLeft;
        }
        top -= scoreHeight + Gap;

        // The instruction line, and the floating panel in its place, under it: a few lines of text.
        const float infoHeight = 168f;
        var info = new ScreenRect(hud.X + Gap / 2f, top - infoHeight, hud.Width - Gap, infoHeight);
        foreach (var panel in new[] { infoLine, floatingPanel })
            if (panel != null) RectPlacement.Covering(info).ApplyTo(panel);
        foreach (var text in new[] { infoText, floatingText })
            if (text != null) new RectPlacement(Ui.Center, Vector2.Zero, new Vector2(info.Width - 16f, info.Height - 12f), new Vector2(0.5f, 0.5f)).ApplyTo(text);
        if (infoText?.GetComponent<Label>() is { } instruction) instruction.FontSize = ColumnInfoSize;
        top -= infoHeight + Gap;

        // The messages in what is left of the column: the big score message, the floating message under it.
        var left = top - hud.Y;
        var scoreMessageHeight = MathF.Min(220f, left * 0.62f);
        // Their plates reach a little beyond the letters, so the letters keep that far inside the column.
        var score = new ScreenRect(hud.X + MessagePlateRoom, top - scoreMessageHeight, hud.Width - 2f * MessagePlateRoom, scoreMessageHeight);
        var message = new ScreenRect(hud.X + MessagePlateRoom, hud.Y + Gap, hud.Width - 2f * MessagePlateRoom, MathF.Min(100f, left - scoreMessageHeight - 2f * Gap));
        if (scoreMessage != null) RectPlacement.Covering(score).ApplyTo(scoreMessage);
        if (floatingMessage != null) RectPlacement.Covering(message).ApplyTo(floatingMessage);
        if (messagePosition != null) RectPlacement.At(score.Center, new Vector2(10, 10)).ApplyTo(messagePosition);

        // Cards over the board keep inside its area.
        MoveOnto(startInfo, board, startButtons);
        if (leaveCard != null && _built.TryGetValue(leaveCard, out var leave)) RectPlacement.At(board.Center, leave.Size).ApplyTo(leaveCard);
        if (pauseCover != null) RectPlacement.Covering(board).ApplyTo(pauseCover);
        // The question hides the whole board area, so no board size shows round it.
        if (quizCard != null) RectPlacement.Covering(board).ApplyTo(quizCard);

        // The item bar as a card in the right column: a grid of two by two where it is wide enough, else one column.
        const float buttonW = 118f, buttonH = 112f, itemGap = 16f;
        var grid = items.Width >= 2f * buttonW + 3f * itemGap;
        var rows = grid ? 2 : itemButtons.Length;
        var barHeight = rows * buttonH + (rows + 1) * itemGap;
        if (itemBar != null) RectPlacement.At(items.Center, new Vector2(items.Width, barHeight)).ApplyTo(itemBar);
        for (var i = 0; i < itemButtons.Length; i++)
        {
            var (col, row) = grid ? (i % 2, i / 2) : (0, i);
            var x = grid ? (col - 0.5f) * (buttonW + itemGap) : 0f;
            var y = ((rows - 1) / 2f - row) * (buttonH + itemGap);
            itemButtons[i].AnchoredPosition = new Vector2(x, y);
            if (i == 0 && rechargeRing != null) rechargeRing.AnchoredPosition = new Vector2(x, y + _rechargeRise);
        }
        // The coins toast sits on the two extra-time buttons, which an endless run never uses.
        if (itemButtons.Length >= 4 && itemBar != null)
        {
            var a = itemButtons[2].AnchoredPosition;
            var b = itemButtons[3].AnchoredPosition;
            var centre = items.Center + (a + b) / 2f;
            var size = grid ? new Vector2(2f * buttonW + itemGap, buttonH) : new Vector2(buttonW + 8f, 2f * buttonH + itemGap);
            if (toastPlate != null) RectPlacement.At(centre, size).ApplyTo(toastPlate);
            if (toast != null) RectPlacement.At(centre, size - new Vector2(20, 10)).ApplyTo(toast);
        }

        EnsureHudCard();
        if (_hudCard?.GetComponent<RectTransform>() is { } card) RectPlacement.Covering(hud).ApplyTo(card);
    }

    /// <summary>The pre-start panel and its buttons, one above the other, in the middle of the board area.</summary>
    private void MoveOnto(RectTransform? panel, ScreenRect board, RectTransform? buttons)
    {
        if (panel == null || buttons == null || !_built.TryGetValue(panel, out var p) || !_built.TryGetValue(buttons, out var b)) return;
        // As built: the buttons' centre stands this far below the panel's.
        var drop = p.Offset.Y - b.Offset.Y;
        var total = p.Size.Y / 2f + drop + b.Size.Y / 2f;
        var panelY = board.Center.Y + total / 2f - p.Size.Y / 2f;
        RectPlacement.At(new Vector2(board.Center.X, panelY), p.Size).ApplyTo(panel);
        RectPlacement.At(new Vector2(board.Center.X, panelY - drop), b.Size).ApplyTo(buttons);
    }

    /// <summary>The HUD column's card, made the first time the screen is laid out in landscape, behind everything of the HUD.</summary>
    private void EnsureHudCard()
    {
        if (_hudCard != null || hudCanvas == null) return;
        _hudCard = World.CreateObject("HudColumn", hudCanvas.Transform);
        _hudCard.AddComponent<RectTransform>();
        _hudCard.AddComponent<Image>(i => { i.color = Theme.Panel; i.Shape = Shape.RoundedRectangle; i.Roundness = 0.12f; i.RaycastTarget = false; });
        _hudCard.Transform.SetSiblingIndex(0);
    }
}
