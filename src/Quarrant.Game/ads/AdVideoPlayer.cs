using System.Numerics;
using Quarrant.Engine;
using Quarrant.Engine.Rendering;
using Quarrant.Engine.UI;
using Quarrant.Game.Platform;
using Quarrant.Game.Scenes;

namespace Quarrant.Game.Ads;

/// <summary>
/// Plays one local video: a full-screen card over the game with bouncing blocks, a progress bar and a
/// skip button. It runs on real time, so a slowed or paused game doesn't stretch it, and its backdrop
/// catches every touch meant for the game underneath.
/// </summary>
public sealed class AdVideoPlayer : Behaviour
{
    public const string OverlayName = "AdOverlay";
    public const string SkipButtonName = "AdSkipButton";
    public const string ProgressName = "AdProgress";
    public const string TestMarkName = "AdTestMark";
    public const int SortingOrder = 1000;

    private const float BounceHeight = 26f;
    private const float BounceSpeed = 5f;

    private static readonly (string text, Color color)[] Blocks =
    {
        ("3", Theme.Accent), ("+", Theme.Button), ("4", Theme.Good), ("=", Theme.Bad), ("7", Theme.Accent),
    };

    private LocalAdService _service = null!;
    private double _startedAt;
    private bool _skipRequested;
    private Image? _progress;
    private readonly List<(RectTransform rect, Vector2 rest)> _blocks = new();

    public string Placement { get; private set; } = "";
    public float Seconds { get; private set; }
    public bool HasEnded { get; private set; }

    /// <summary>Puts the video up in the current scene.</summary>
    internal static AdVideoPlayer Create(World world, LocalAdService service, string placement, float seconds, bool testMode)
    {
        var root = Ui.Canvas(world, OverlayName, SortingOrder);
        // The backdrop is a raycast target over the whole screen: nothing under the video can be touched.
        Ui.Cover(world, "AdBackdrop", root, new Color(0.02f, 0.03f, 0.05f, 0.96f));

        var card = Ui.Panel(world, "AdCard", root, Ui.Center, new Vector2(0, 20), new Vector2(460, 560), Theme.Panel);
        card.GetComponent<Image>()!.OutlineColor = Theme.Accent;
        Ui.Label(world, "AdTitle", card, QuarrantGame.Title, Ui.Top, new Vector2(0, -80), new Vector2(420, 90), Theme.TitleSize, color: Theme.Accent, bold: true);
        Ui.Label(world, "AdTagline", card, "Swap, add, subtract, clear!", Ui.Top, new Vector2(0, -150), new Vector2(420, 40), Theme.BodySize, color: Theme.Text);

        var player = root.AddComponent<AdVideoPlayer>(p =>
        {
            p._service = service;
            p.Placement = placement;
            p.Seconds = seconds;
            p._startedAt = world.Time.RealtimeAsDouble;
        });

        const float size = 70f, gap = 12f;
        var left = -(Blocks.Length - 1) * (size + gap) / 2f;
        for (var i = 0; i < Blocks.Length; i++)
        {
            var (text, color) = Blocks[i];
            var rest = new Vector2(left + i * (size + gap), -20);
            var block = Ui.Panel(world, "AdBlock" + i, card, Ui.Center, rest, new Vector2(size, size), color);
            block.GetComponent<Image>()!.RaycastTarget = false;
            var label = Ui.Label(world, "Text", block, text, Ui.Center, Vector2.Zero, new Vector2(size, size), Theme.HeadingSize, color: Theme.Text, bold: true);
            label.GameObject.GetComponent<RectTransform>()!.Stretch = true;
            player._blocks.Add((block.GetComponent<RectTransform>()!, rest));
        }

        Ui.Label(world, "AdCaption", card, "Play now, it's free!", Ui.Bottom, new Vector2(0, 130), new Vector2(420, 40), Theme.SmallSize, color: Theme.TextDim);
        var bar = Ui.Panel(world, "AdProgressBack", card, Ui.Bottom, new Vector2(0, 60), new Vector2(380, 18), Theme.PanelDark, Shape.Rectangle);
        var fill = world.CreateObject(ProgressName, bar.Transform);
        fill.AddComponent<RectTransform>(r => r.Stretch = true);
        player._progress = fill.AddComponent<Image>(img =>
        {
            img.color = Theme.Accent;
            img.Shape = Shape.Rectangle;
            img.FillAmount = 0f;
            img.RaycastTarget = false;
        });

        if (testMode)
            Ui.Label(world, TestMarkName, root, "Test ad", Ui.TopLeft, new Vector2(80, -40), new Vector2(140, 40), Theme.SmallSize, color: Theme.Accent, bold: true);
        // Skip is also the screen's way back, so Esc skips the video rather than the screen behind it.
        Ui.Button(world, SkipButtonName, root, "Skip", Ui.TopRight, new Vector2(-80, -40), new Vector2(130, 52), player.Skip, Theme.ButtonAlt, Theme.BodySize, isBack: true);
        SoundParts.AddClickSounds(world, root);
        return player;
    }

    /// <summary>Ends the video at the next frame, paying nothing.</summary>
    public void Skip()
    {
        if (!HasEnded) _skipRequested = true;
    }

    public float Progress => Seconds <= 0 ? 1f : (float)Math.Clamp((Time.RealtimeAsDouble - _startedAt) / Seconds, 0, 1);

    protected override void Update()
    {
        if (HasEnded) return;
        var elapsed = Time.RealtimeAsDouble - _startedAt;
        if (_progress != null) _progress.FillAmount = Progress;
        // The picture's blocks bounce, unless motion is reduced.
        var still = Effects.ReducedMotion.IsOn(World);
        for (var i = 0; i < _blocks.Count; i++)
        {
            var (rect, rest) = _blocks[i];
            var hop = still ? 0f : MathF.Abs(MathF.Sin((float)elapsed * BounceSpeed + i * 0.7f)) * BounceHeight;
            rect.AnchoredPosition = rest + new Vector2(0, hop);
        }
        if (_skipRequested) End(AdResult.Skipped);
        else if (elapsed >= Seconds) End(AdResult.Finished);
        _service.Deliver();
    }

    private void End(AdResult result)
    {
        HasEnded = true;
        _service.Ended(this, result);
        Destroy(GameObject);
    }

    /// <summary>Taken down before its end (its scene ended): the video failed.</summary>
    protected override void OnDestroy()
    {
        if (HasEnded) return;
        HasEnded = true;
        // The service hands the notice out next frame (in the next scene, when the scene ended).
        _service.Ended(this, AdResult.Failed);
    }
}
