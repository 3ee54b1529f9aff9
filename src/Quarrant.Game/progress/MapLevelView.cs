using System.Numerics;
using Quarrant.Engine;
using Quarrant.Engine.Rendering;
using Quarrant.Engine.UI;
using Quarrant.Game.Scenes;

namespace Quarrant.Game.Progress;

/// <summary>
/// One level on the map as the player sees it: the numbered button, its best stars, a padlock while it is
/// locked and a soft glow around the level the keyboard points at. A newly won star pops in, and a lock
/// that opens springs off and fades; a touch on a locked level makes its padlock shake. With reduced motion
/// a star simply appears, an opening lock only fades, a touched one stays put and the glow is steady.
/// </summary>
public sealed class MapLevelView : Behaviour
{
    public const float PopSeconds = 0.45f;
    public const float UnlockSeconds = 0.7f;
    public const float ShakeSeconds = 0.4f;

    /// <summary>The level shown, 1 and up.</summary>
    public int level;
    /// <summary>Stars shown (0 to 3).</summary>
    public int stars;
    public bool locked = true;
    /// <summary>The level the keyboard points at.</summary>
    public bool highlighted;

    public Button? button;
    public Image? face;
    public Image? ring;
    public Image[] starImages = Array.Empty<Image>();
    public Image? padlock;
    public Image? glow;

    private readonly float[] _starPop = { -1f, -1f, -1f };
    private float _unlock = -1f;
    private float _shake = -1f;
    private Vector2 _padlockHome;
    private bool _homeKnown;

    /// <summary>Shows a state; with <paramref name="animate"/> a new star pops in and an opened lock springs off.</summary>
    public void Show(int starCount, bool isLocked, bool animate)
    {
        starCount = Math.Clamp(starCount, 0, 3);
        if (animate)
        {
            for (var i = stars; i < starCount; i++) _starPop[i] = -0.12f * (i - stars); // one after the other
            if (locked && !isLocked) _unlock = 0f;
        }
        else
        {
            Array.Fill(_starPop, -1f);
            _unlock = -1f;
        }
        stars = starCount;
        locked = isLocked;
        Apply();
    }

    /// <summary>A touch on a locked level: the padlock shakes its head.</summary>
    public void Shake()
    {
        if (locked) _shake = 0f;
    }

    /// <summary>True while a star or the lock is still moving.</summary>
    public bool IsAnimating => _unlock >= 0f || _shake >= 0f || Array.Exists(_starPop, t => t > -1f);

    private void Apply()
    {
        if (button != null) button.interactable = !locked;
        var won = stars > 0;
        if (face != null) face.color = locked ? MapArt.Palette.LevelLocked : won ? MapArt.Palette.LevelWon : MapArt.Palette.LevelOpen;
        if (ring != null) ring.color = locked ? MapArt.Palette.RingLocked : won ? MapArt.Palette.RingWon : MapArt.Palette.RingOpen;
        for (var i = 0; i < starImages.Length; i++)
        {
            var star = starImages[i];
            star.GameObject.SetActive(!locked);
            star.color = i < stars ? MapArt.Palette.StarGold : MapArt.Palette.StarSlot;
            star.OutlineColor = i < stars ? MapArt.Palette.StarEdge : MapArt.Palette.StarSlotEdge;
            if (_starPop[i] <= -1f) star.Transform.LocalScale = Vector3.One;
        }
        if (padlock != null)
        {
            var showLock = locked || _unlock >= 0f;
            padlock.GameObject.SetActive(showLock);
            if (!showLock) padlock.color = Color.white;
        }
    }

    protected override void Update()
    {
        var dt = Time.deltaTime;
        var still = Effects.ReducedMotion.IsOn(World);
        for (var i = 0; i < _starPop.Length && i < starImages.Length; i++)
        {
            if (_starPop[i] <= -1f) continue;
            _starPop[i] += dt;
            var t = _starPop[i];
            var star = starImages[i].Transform;
            if (t < 0f) { star.LocalScale = Vector3.Zero; continue; }
            var k = Math.Min(1f, t / PopSeconds);
            // Overshoots to 1.5 times its size, then settles.
            var s = still ? 1f : k < 0.5f ? 1.5f * (k / 0.5f) : 1.5f - 0.5f * ((k - 0.5f) / 0.5f);
            star.LocalScale = new Vector3(s, s, 1f);
            if (k >= 1f) { _starPop[i] = -1f; star.LocalScale = Vector3.One; }
        }

        if (padlock != null)
        {
            var rect = padlock.Rect;
            if (!_homeKnown) { _padlockHome = rect.AnchoredPosition; _homeKnown = true; }
            var offset = Vector2.Zero;
            if (_unlock >= 0f)
            {
                _unlock += dt;
                var k = Math.Min(1f, _unlock / UnlockSeconds);
                offset = still ? Vector2.Zero : new Vector2(0, 40f * k);
                var s = still ? 1f : 1f + 0.6f * k;
                padlock.Transform.LocalScale = new Vector3(s, s, 1f);
                padlock.color = Color.white.WithAlpha(1f - k);
                if (k >= 1f)
                {
                    _unlock = -1f;
                    padlock.Transform.LocalScale = Vector3.One;
                    padlock.color = Color.white;
                    padlock.GameObject.SetActive(locked);
                }
            }
            else if (_shake >= 0f)
            {
                _shake += dt;
                var k = Math.Min(1f, _shake / ShakeSeconds);
                if (!still) offset = new Vector2(MathF.Sin(_shake * 45f) * 7f * (1f - k), 0);
                if (k >= 1f) _shake = -1f;
            }
            rect.AnchoredPosition = _padlockHome + offset;
        }

        if (glow != null)
        {
            glow.GameObject.SetActive(highlighted);
            if (highlighted)
            {
                // A slow breath, on the game clock, so a paused game holds it still.
                var pulse = still ? 0.6f : 0.5f + 0.5f * MathF.Sin((float)Time.TimeAsDouble * 4f);
                glow.color = MapArt.Palette.Glow.WithAlpha(0.35f + 0.5f * pulse);
                var s = 1f + 0.1f * pulse;
                glow.Transform.LocalScale = new Vector3(s, s, 1f);
            }
        }
    }
}
