using System.Numerics;
using Quarrant.Engine;
using Quarrant.Engine.UI;
using Quarrant.Game.Scenes;

namespace Quarrant.Game.Services;

/// <summary>
/// Short messages the player has to see, such as that progress will not be kept. One per run; each text
/// is shown once, on a plate at the foot of the current screen, under its lowest buttons (or of the first one, when posted before
/// any scene is up) that fades after <see cref="NoticePlate.ShowSeconds"/> of real time; a plate shown while
/// others are still up stands above them. The plate takes no touches, so the screen under it works as usual.
/// </summary>
public sealed class PlayerNotices
{
    public const string ProgressNotKept = "Progress will not be kept:\nthe save cannot be written.";
    public const string PlateObjectName = "NoticePlate";

    private readonly World _world;
    private readonly HashSet<string> _posted = new(StringComparer.Ordinal);
    private readonly Queue<string> _waiting = new();

    private PlayerNotices(World world)
    {
        _world = world;
        world.Scenes.SceneLoaded += _ => ShowWaiting();
    }

    /// <summary>The run's notices, made and registered on first use.</summary>
    public static PlayerNotices Install(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        var notices = world.Services.Get<PlayerNotices>();
        if (notices == null)
        {
            notices = new PlayerNotices(world);
            world.Services.Register(notices);
        }
        return notices;
    }

    /// <summary>Shows <paramref name="text"/>, unless it was shown already this run.</summary>
    public void Post(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        if (!_posted.Add(text)) return;
        _waiting.Enqueue(text);
        if (_world.Scenes.ActiveSceneName.Length > 0) ShowWaiting();
    }

    private void ShowWaiting()
    {
        while (_waiting.Count > 0) Show(_waiting.Dequeue());
    }

    /// <summary>A plate's height, for two lines of text: it stands in the strip under the lowest buttons of the screens (the menu's Leaderboard and Achievements).</summary>
    public const float PlateHeight = 54f;
    /// <summary>Its foot, above the screen's bottom edge.</summary>
    public const float PlateBottom = 4f;
    /// <summary>How far up one plate stands from the one below it.</summary>
    public const float PlateSpacing = PlateHeight + 4f;

    private void Show(string text)
    {
        var below = _world.FindObjectsOfType<NoticePlate>().Count(p => !p.GameObject.IsDestroyRequested);
        // Opaque: the words of the screen under it never show through the notice's own.
        var canvas = Ui.Canvas(_world, PlateObjectName, sortingOrder: 1000);
        var group = canvas.AddComponent<CanvasGroup>(g => { g.interactable = false; g.blocksRaycasts = false; });
        var plate = Ui.Panel(_world, "Plate", canvas, Ui.Bottom, new Vector2(0, PlateBottom + PlateHeight / 2f + below * PlateSpacing), new Vector2(500, PlateHeight), Theme.PanelDark.WithAlpha(1f));
        plate.GetComponent<Image>()!.RaycastTarget = false;
        Ui.Label(_world, "Text", plate, text, Ui.Center, Vector2.Zero, new Vector2(480, PlateHeight - 4f), Theme.SmallSize - 2f, color: Theme.Accent);
        canvas.AddComponent<NoticePlate>(n => n.group = group);
    }
}
