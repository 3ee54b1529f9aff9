/*
 * Assembles the fortune wheel's scene from a wheel of world-space sprites, a canvas with the
 * buttons and hint, and a prize card over them. Build creates the FortuneWheel_Pers component
 * first, because the sectors' win handlers and the buttons call its methods, and then stores the
 * finished parts in its fields. Prizes feeds both the drawn faces and the payouts, so index i must
 * mean the same sector in the faces, the highlights and the wheel's sector list.
 */
using System.Numerics;
using Quarrant.Engine;
using Quarrant.Engine.Audio;
using Quarrant.Engine.Rendering;
using Quarrant.Engine.Scenes;
using Quarrant.Engine.UI;
using Quarrant.Game.Ads;
using Quarrant.Game.Progress;
using Quarrant.Game.Rewards;

namespace Quarrant.Game.Scenes;

/// <summary>
/// The fortune wheel: eight sectors of coins, bombs and extra time under a pointer, the video and spin
/// buttons, the prize display and the way back.
/// </summary>
public sealed class FortuneWheelSceneBuilder : ISceneBuilder
{
    public const string ScreenName = "FortuneWheelScreen";
    public const string WheelName = "Wheel";
    public const float Radius = 2.3f;
    /// <summary>
    /// The sunburst, back plate and wheel root are placed exactly here and the pointer is measured
    /// from it, so moving the wheel takes only this value.
    /// </summary>
    public static readonly Vector2 WheelCentre = new(0f, 0.4f);

    /// <summary>What each sector pays, in the wheel's order.</summary>
    public static readonly IReadOnlyList<(string caption, string entry, int amount)> Prizes = new[]
    {
        ("100", ItemEntries.Coins, 100),
        ("x1", ItemEntries.Bombs, 1),
        ("250", ItemEntries.Coins, 250),
        ("+15s", ItemEntries.ExtraTime15, 1),
        ("50", ItemEntries.Coins, 50),
        ("x2", ItemEntries.Bombs, 2),
        ("+30s", ItemEntries.ExtraTime30, 1),
        ("500", ItemEntries.Coins, 500),
    };

    /// <summary>
    /// Taken by sector index, wrapping round when there are more prizes than colours. A ninth prize
    /// would get colour 8 % 8 = 0, the same as sector 0, which it would touch on the wheel.
    /// </summary>
    private static readonly Color[] SectorColours =
    {
        Color.FromHex(0xD64545), Color.FromHex(0x3384D6), Color.FromHex(0xE8812A), Color.FromHex(0x17998F),
        Color.FromHex(0xCC3F8E), Color.FromHex(0x4F4FC4), Color.FromHex(0x3E9E4A), Color.FromHex(0x8E46C2),
    };

    public string SceneName => SceneNames.FortuneWheel;

    public void Build(World world)
    {
        Ui.MainCamera(world);
        SkyBuilder.Add(world, 96f, 40f, 420f);
        var screenObject = world.CreateObject(ScreenName);
        var screen = screenObject.AddComponent<FortuneWheel_Pers>(s =>
        {
            s.sp_coin = RewardArt.Coins();
            s.sp_bomb = RewardArt.Bomb();
            s.sp_clock15 = RewardArt.Clock15();
            s.sp_clock30 = RewardArt.Clock30();
        });

        // Needs the screen component to exist already, since each sector's win handler is bound to
        // it.
        screen.wheel = BuildWheel(world, screen);

        var canvas = Ui.Canvas(world);
        Ui.Button(world, "BackButton", canvas, "Back", Ui.TopLeft, new Vector2(80, -50), new Vector2(130, 56), screen.BackButton, Theme.ButtonAlt, isBack: true);
        Ui.Label(world, "SceneTitle", canvas, "Fortune Wheel", Ui.Top, new Vector2(0, -118), new Vector2(460, 66), Theme.HeadingSize, bold: true, color: Theme.Accent);
        screen.hintText = Ui.Label(world, "Hint", canvas, "", Ui.Bottom, new Vector2(0, 232), new Vector2(480, 40), Theme.BodySize, color: Theme.TextDim);
        screen.videoButton = Ui.Button(world, "VideoButton", canvas, "Watch a video to spin", Ui.Bottom, new Vector2(0, 140), new Vector2(400, 84),
            screen.VideoButton, Theme.Button, Theme.BodySize).GameObject;
        // Centred on the same spot as the video button, and nothing here hides either of them. The
        // screen component gets both as GameObjects, so showing one in place of the other is left
        // to it.
        screen.spinButton = Ui.Button(world, "SpinButton", canvas, "SPIN!", Ui.Bottom, new Vector2(0, 140), new Vector2(320, 90),
            screen.SpinButton, Theme.Good, Theme.TitleSize * 0.75f).GameObject;

        screen.adManager = AdManagerObject.Add(world, canvas);
        BuildPrizeDisplay(world, canvas, screenObject, screen);
    }

    /// <summary>
    /// Builds the wheel back to front by SortingOrder: sunburst -5, back plate 0, sectors 1,
    /// highlights 2, marks 3, pointer 5. Sectors, highlights and marks are children of the root and
    /// turn with it; the sunburst, back plate and pointer are separate objects and do not.
    /// </summary>
    private static FortuneWheel BuildWheel(World world, FortuneWheel_Pers screen)
    {
        var faces = new List<FortuneWheelArt.Face>();
        for (var i = 0; i < Prizes.Count; i++)
            faces.Add(new FortuneWheelArt.Face(SectorColours[i % SectorColours.Length], Prizes[i].caption, RewardArt.ForEntry(Prizes[i].entry)));

        var centre = new Vector3(WheelCentre, 0);
        var sunburst = world.CreateObject("Sunburst");
        sunburst.Transform.Position = centre;
        sunburst.AddComponent<SpriteRenderer>(r => { r.Sprite = FortuneWheelArt.Sunburst(Radius * 1.75f, 16, Theme.Accent.WithAlpha(0.08f)); r.SortingOrder = -5; });
        sunburst.AddComponent<Effects.Rotator>(r => r.rotationSpeed = -5f);

        var back = world.CreateObject("WheelBack");
        back.Transform.Position = centre;
        back.AddComponent<SpriteRenderer>(r => { r.Sprite = FortuneWheelArt.Back(Radius); r.SortingOrder = 0; });

        var root = world.CreateObject(WheelName);
        root.Transform.Position = centre;
        var tick = root.AddComponent<AudioSource>();
        var wheel = root.AddComponent<FortuneWheel>(w => w.tickSource = tick);
        var face = world.CreateObject("WheelSectors", root.Transform);
        face.AddComponent<SpriteRenderer>(r => { r.Sprite = FortuneWheelArt.Sectors(faces, Radius); r.SortingOrder = 1; });
        for (var i = 0; i < faces.Count; i++)
        {
            var h = world.CreateObject("WheelHighlight" + i, root.Transform);
            // The callback reads i, which a C# for loop shares between its passes, so this relies
            // on the callback running inside AddComponent. The highlights are added in sector
            // order, so the list's index is the sector's index.
            wheel.sectorHighlights.Add(h.AddComponent<SpriteRenderer>(r =>
            {
                r.Sprite = FortuneWheelArt.Highlight(i, faces.Count, Radius);
                r.SortingOrder = 2;
                // Starts fully transparent, so the white cover stays unseen until its alpha is
                // raised. Each highlight has its own material, so fading one leaves the others
                // alone.
                r.material = new Material("Highlight", Color.white.WithAlpha(0f));
            }));
        }
        var marks = world.CreateObject("WheelMarks", root.Transform);
        marks.AddComponent<SpriteRenderer>(r => { r.Sprite = FortuneWheelArt.Marks(faces, Radius); r.SortingOrder = 3; });

        for (var i = 0; i < Prizes.Count; i++)
        {
            // These locals are new in each pass, which matters because the win handlers below run
            // long after the loop has ended: each keeps its own amount, where Prizes[i] would be
            // read with the final i.
            var (caption, entry, amount) = Prizes[i];
            var sector = new WheelSector { Caption = caption, Entry = entry, Amount = amount };
            // The entry picks the method that pays out: sector 5, ("x2", Bombs, 2), calls
            // update_bomb(2). The last arm serves ExtraTime30 but catches any other entry too, so
            // a new kind of prize needs an arm of its own.
            sector.onWin.AddListener(entry switch
            {
                ItemEntries.Coins => () => screen.update_coins(amount),
                ItemEntries.Bombs => () => screen.update_bomb(amount),
                ItemEntries.ExtraTime15 => () => screen.update_clock_15(amount),
                _ => () => screen.update_clock_30(amount),
            });
            wheel.sectors.Add(sector);
        }

        var pointer = world.CreateObject("WheelPointer");
        // The centre lies at 0.4 + 2.438 + 0.12 = 2.958. The pointer's dark triangle is 0.575
        // high, so its tip comes down to about 2.67, across the rim, whose outer edge is at 0.4 +
        // 2.484 = 2.884.
        pointer.Transform.Position = new Vector3(WheelCentre.X, WheelCentre.Y + Radius * 1.06f + 0.12f, 0);
        pointer.AddComponent<SpriteRenderer>(r => { r.Sprite = FortuneWheelArt.Pointer(0.5f); r.SortingOrder = 5; });
        return wheel;
    }

    /// <summary>
    /// Builds the backdrop and the card as siblings with a CanvasGroup each, so the two can fade
    /// separately. PrizeDisplay is added last because it is handed all the parts made before it.
    /// </summary>
    private static void BuildPrizeDisplay(World world, GameObject canvas, GameObject screenObject, FortuneWheel_Pers screen)
    {
        var root = world.CreateObject("PrizeDisplay", canvas.Transform);
        root.AddComponent<RectTransform>(r => r.Stretch = true);
        var backdrop = Ui.Cover(world, "PrizeBackdrop", root, new Color(0.02f, 0.03f, 0.05f, 0.8f));
        var group = backdrop.AddComponent<CanvasGroup>();

        var card = Ui.Panel(world, "PrizeCard", root, Ui.Center, new Vector2(0, 40), new Vector2(420, 400), Theme.Panel);
        // The card takes no pointer input, which leaves the backdrop's group as the one that can.
        var cardGroup = card.AddComponent<CanvasGroup>(g => { g.blocksRaycasts = false; g.interactable = false; });
        card.GetComponent<Image>()!.OutlineColor = Theme.Accent;
        Ui.Label(world, "PrizeTitle", card, "You won!", Ui.Top, new Vector2(0, -58), new Vector2(380, 70), Theme.TitleSize * 0.8f, bold: true, color: Theme.Accent);
        // The dimmer crystals are created before the full-strength Crystal1, which they overlap:
        // Crystal1 spans x -70 to 70 and Crystal2 -150 to -58. Keep this order when adding one.
        screen.crystal4 = Crystal(world, card, "Crystal4", new Vector2(0, 62), 84, 0.55f);
        screen.crystal2 = Crystal(world, card, "Crystal2", new Vector2(-104, 6), 92, 0.7f);
        screen.crystal3 = Crystal(world, card, "Crystal3", new Vector2(104, 6), 92, 0.7f);
        screen.crystal1 = Crystal(world, card, "Crystal1", new Vector2(0, 0), 140, 1f);
        screen.prizeText = Ui.Label(world, "PrizeText", card, "", Ui.Bottom, new Vector2(0, 62), new Vector2(390, 60), Theme.HeadingSize, bold: true);

        // Flares drifting round the prize, made afresh each time it shows.
        var flares = world.CreateObject("PrizeFlares", card.Transform);
        Ui.Place(flares, Ui.Center, new Vector2(0, 0), new Vector2(10, 10));
        var flare = Ui.Panel(world, "Flare", flares, Ui.Center, Vector2.Zero, new Vector2(18, 18), RewardArt.GoldLight, Shape.Star);
        flare.GetComponent<Image>()!.RaycastTarget = false;
        flare.AddComponent<Effects.Flare>(f =>
        {
            f.maxPositionRadiusVectorLength = 175f;
            f.minMovementSpeed = 15f;
            f.maxMovementSpeed = 50f;
            // The first and last keys are both 0.3, so the loop closes without a jump. Between 2
            // and 2.3 the value stays 0, which leaves each flare unseen for a moment in every
            // round.
            f.alphaOverLifeTime = new Effects.Curve((0f, 0.3f), (0.5f, 1f), (1.4f, 0.8f), (2f, 0f), (2.3f, 0f), (2.6f, 0.3f)) { Loop = true };
        });
        // This flare is only the pattern the spawner is given, so it is switched off and does not
        // show as an extra one.
        flare.SetActive(false);
        var spawner = flares.AddComponent<Effects.Spawner>(s =>
        {
            s.spawnPrototype = flare;
            s.spawnCount = 10;
            s.spawnDelay = 0.05f;
        });

        // A second source, apart from the one on the wheel's root, so the fanfare and the ticks do
        // not share one.
        var fanfare = screenObject.AddComponent<AudioSource>();
        screen.prizeDisplay = screenObject.AddComponent<PrizeDisplay>(d =>
        {
            d.group = group;
            d.cardGroup = cardGroup;
            d.card = card.GetComponent<RectTransform>();
            d.fanfare = fanfare;
            d.spawner = spawner;
        });
    }

    /// <summary>
    /// Makes an image with neither shape nor sprite, so it shows nothing until a picture is
    /// assigned to it; alpha sets how strongly that picture will appear.
    /// </summary>
    private static GameObject Crystal(World world, GameObject card, string name, Vector2 offset, float size, float alpha)
    {
        var go = world.CreateObject(name, card.Transform);
        Ui.Place(go, Ui.Center, offset, new Vector2(size, size));
        go.AddComponent<Image>(i => { i.Shape = Shape.None; i.RaycastTarget = false; i.color = Color.white.WithAlpha(alpha); });
        return go;
    }
}
