using System.Globalization;
using System.Numerics;
using Quarrant.Engine;
using Quarrant.Engine.Tweening;
using Quarrant.Engine.UI;
using Quarrant.Game.Scenes;

namespace Quarrant.Game.Services;

/// <summary>
/// The game service's short notice of an unlocked achievement: a card that slides down from the top of the
/// screen, stays a moment and slides away. Achievements unlocked together share one card; later ones
/// follow in a card of their own. It runs on real time, catches no touches and lives on across scene
/// changes until its last card is gone. It keeps clear of the top-left corner, where every screen has its
/// way back.
/// </summary>
public sealed class AchievementNotice : Behaviour
{
    public const string ObjectName = "AchievementNotice";
    public const int SortingOrder = 1200;
    public const float SlideSeconds = 0.35f;
    public const float ShowSeconds = 2.6f;
    private const float ShownY = -64f;
    private const float HiddenY = 80f;
    private const float CentreX = -200f;
    /// <summary>More titles than this are shortened to the first ones and a count.</summary>
    public const int NamesShown = 3;

    private readonly List<string> _pending = new();
    private RectTransform _card = null!;
    private Label _heading = null!;
    private Label _names = null!;
    private double _cardStarted = -1;

    /// <summary>The text of the card on screen; empty between cards.</summary>
    public string showing = "";
    public int cardsShown;

    internal static AchievementNotice Create(World world)
    {
        var root = Ui.Canvas(world, ObjectName, SortingOrder);
        var card = Ui.Panel(world, "NoticeCard", root, Ui.TopRight, new Vector2(CentreX, HiddenY), new Vector2(376, 88), GameServiceOverlay.CardColor);
        var image = card.GetComponent<Image>()!;
        image.RaycastTarget = false;
        image.OutlineColor = GameServiceArt.Gold;
        var icon = world.CreateObject("NoticeIcon", card.Transform);
        Ui.Place(icon, Ui.Left, new Vector2(44, 0), new Vector2(58, 58));
        icon.AddComponent<Image>(i => { i.Sprite = GameServiceArt.Unlocked(); i.Shape = Engine.Rendering.Shape.None; i.RaycastTarget = false; });
        var heading = Ui.Label(world, "NoticeHeading", card, "", Ui.Left, new Vector2(224, 20), new Vector2(280, 26), 18f, TextAnchor.MiddleLeft, GameServiceOverlay.Mark, bold: true);
        var names = Ui.Label(world, "NoticeText", card, "", Ui.Left, new Vector2(224, -12), new Vector2(280, 40), 24f, TextAnchor.MiddleLeft, Theme.Text, bold: true);
        card.SetActive(false);
        world.DontDestroyOnLoad(root);
        return root.AddComponent<AchievementNotice>(n =>
        {
            n._card = card.GetComponent<RectTransform>()!;
            n._heading = heading;
            n._names = names;
        });
    }

    /// <summary>Adds an unlocked achievement's title to the next card.</summary>
    public void Add(string title) => _pending.Add(title ?? "");

    public int Pending => _pending.Count;

    protected override void Update()
    {
        var now = Time.RealtimeAsDouble;
        if (_cardStarted < 0)
        {
            if (_pending.Count == 0)
            {
                Destroy(GameObject);
                return;
            }
            Begin(now);
        }
        var t = (float)(now - _cardStarted);
        float y;
        if (t < SlideSeconds) y = HiddenY + (ShownY - HiddenY) * Ease.OutQuart(t / SlideSeconds);
        else if (t < SlideSeconds + ShowSeconds) y = ShownY;
        else if (t < 2 * SlideSeconds + ShowSeconds) y = ShownY + (HiddenY - ShownY) * MathF.Pow((t - SlideSeconds - ShowSeconds) / SlideSeconds, 4);
        else
        {
            _cardStarted = -1;
            showing = "";
            _card.GameObject.SetActive(false);
            return;
        }
        _card.AnchoredPosition = new Vector2(CentreX, y);
    }

    private void Begin(double now)
    {
        _cardStarted = now;
        cardsShown++;
        _heading.text = _pending.Count == 1 ? "Achievement unlocked"
            : _pending.Count.ToString(CultureInfo.InvariantCulture) + " achievements unlocked";
        _names.text = _pending.Count <= NamesShown ? string.Join(", ", _pending)
            : string.Join(", ", _pending.Take(NamesShown - 1)) + " and " + (_pending.Count - NamesShown + 1).ToString(CultureInfo.InvariantCulture) + " more";
        _pending.Clear();
        showing = _heading.text + ": " + _names.text;
        _card.AnchoredPosition = new Vector2(CentreX, HiddenY);
        _card.GameObject.SetActive(true);
    }
}
