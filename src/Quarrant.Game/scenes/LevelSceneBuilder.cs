using System.Numerics;
using Quarrant.Engine;
using Quarrant.Engine.Audio;
using Quarrant.Engine.Physics;
using Quarrant.Engine.Rendering;
using Quarrant.Engine.Scenes;
using Quarrant.Engine.UI;
using Quarrant.Game.Ads;
using Quarrant.Game.Effects;
using Quarrant.Game.Level;
using Quarrant.Game.Progress;
using Quarrant.Game.Quiz;
using Quarrant.Game.Screens;
using Quarrant.Game.Tutorials;

namespace Quarrant.Game.Scenes;

/// <summary>
/// The level scene: the block templates (in the order the prepared boards need), the markers and effects,
/// the score bar, the pre-start panel, the message channels, the item buttons and the level controller.
/// </summary>
public sealed class LevelSceneBuilder : ISceneBuilder
{
    public string SceneName => SceneNames.LevelScene;

    /// <summary>Value of a star block as an operand.</summary>
    public const int StarValue = 5;

    public void Build(World world)
    {
        var camera = Ui.MainCamera(world);
        var controller = world.CreateObject("LevelController");
        // The level's tune, then the source of its effects: a bus each, so each is heard at its own level.
        controller.AddComponent<AudioSource>(a =>
        {
            a.clip = SoundBank.LevelMusic();
            a.loop = true;
            a.playOnAwake = true;
            a.output = AudioBus.Music;
        });
        controller.AddComponent<AudioSource>();
        var story = controller.AddComponent<MainLevel>();
        var tutorial = controller.AddComponent<MainLevelTutorial>();
        // The tutorial's boards hold no clock and no professor, and its refills bring none.
        tutorial.clock_max = 0;
        tutorial.professor_max = 0;
        var quiz = controller.AddComponent<InputTimer>();
        var levels = new LevelController[] { story, tutorial };
        var scene = new LevelSceneParts(controller, levels);

        var (match, bomb, hammer, professor, done) = (SoundBank.Match(), SoundBank.Bomb(), SoundBank.Hammer(), SoundBank.Professor(), SoundBank.Done());
        scene.All(level =>
        {
            level.MatchSound = match;
            level.BombSound = bomb;
            level.HammerSound = hammer;
            level.BombProfessorSound = professor;
            level.DoneSound = done;
        });

        var board = HudLayout.Board;
        var boardCamera = camera.GameObject.AddComponent<BoardCamera>(c =>
        {
            c.levelObject = controller;
            (c.areaLeft, c.areaRight, c.areaBottom, c.areaTop) = (board.X, board.X + board.Width, board.Y, board.Y + board.Height);
        });

        scene.Leave = LeaveDialogBuilder.Build(world, controller, controller);
        BuildTemplates(world, scene);
        var (hud, pause) = BuildHud(world, scene, story, tutorial);
        controller.AddComponent<PadStartButton>(p => p.buttons = new[] { pause, story.startButton_story, story.startButton_tutorial });
        TutorialPanelBuilder.Build(world, tutorial);
        var quizCard = QuizPanelBuilder.Build(world, quiz, levels);
        // The coins toast after the endless run's opening video sits on the extra-time buttons, which an
        // endless run never uses: the score bar, the instruction line and the board stay in view.
        var adCanvas = Ui.Canvas(world, "AdCanvas", sortingOrder: 20);
        var ads = AdManagerObject.Add(world, adCanvas, EndlessToastSpot);
        scene.All(level => level.adManager = ads);
        LayOut(hud, boardCamera, quizCard, scene.Leave.panel!.FindChild("LeaveCard")!, adCanvas);

        var cursor = world.CreateObject("KeyboardCursor");
        cursor.AddComponent<SpriteRenderer>(r => { r.Sprite = BlockArt.KeyboardCursor(); r.SortingOrder = 20; });
        cursor.Transform.LocalScale = new Vector3(0.4f, 0.4f, 1);
        cursor.SetActive(false);
        controller.AddComponent<BoardKeyboard>(k => { k.levelObject = controller; k.cursor = cursor; });
    }

    /// <summary>
    /// The level controllers of the scene object: every scene reference is set on each of them, and the
    /// HUD's buttons act on whichever is enabled.
    /// </summary>
    private sealed class LevelSceneParts(GameObject holder, IReadOnlyList<LevelController> levels)
    {
        /// <summary>The object that carries the level controllers.</summary>
        public GameObject Holder => holder;

        public void All(Action<LevelController> set)
        {
            foreach (var level in levels) set(level);
        }

        /// <summary>Sets one scene reference on every controller and hands it back.</summary>
        public T Share<T>(T value, Action<LevelController, T> set)
        {
            foreach (var level in levels) set(level, value);
            return value;
        }

        /// <summary>A button action on the controller that plays the level.</summary>
        public Action OnActive(Action<LevelController> act) => () =>
        {
            if (LevelController.ActiveOn(holder) is { } level) act(level);
        };

        /// <summary>The dialog that asks before a running level is left.</summary>
        public LeaveDialog? Leave { get; set; }

        /// <summary>A way out of the level: it asks first while the level runs, then acts on the controller that plays it.</summary>
        public Action Leaving(Action<LevelController> act)
        {
            var leave = OnActive(act);
            return () =>
            {
                if (Leave != null) Leave.Ask(leave);
                else leave();
            };
        }
    }

    private static void BuildTemplates(World world, LevelSceneParts scene)
    {
        GameObject Block(string name, string tag, Sprite sprite, int value, string description)
        {
            var t = world.CreateTemplate(name);
            t.Tag = tag;
            t.AddComponent<SpriteRenderer>(r => { r.Sprite = sprite; r.material = new Material(name, Color.white); });
            t.AddComponent<BoxCollider2D>(c => c.Size = new Vector2(0.96f, 0.96f));
            t.AddComponent<BlockItem>(b => { b.Value = value; b.Description = description; });
            t.AddComponent<BlocksAdditionalProperties>();
            t.AddComponent<BlockLook>(l => { l.normal = sprite; l.digits = Digits; });
            return t;
        }

        var gems = new List<GameObject>();
        for (var v = 1; v <= 9; v++) gems.Add(Block("Block" + v, BlockTags.Number, BlockArt.Number(v), v, "Number " + v));
        gems.Add(Block("Plus", BlockTags.Plus, BlockArt.Plus(), 0, "[+] Block (Sum)"));
        gems.Add(Block("Minus", BlockTags.Minus, BlockArt.Minus(), 0, "[-] Block (Subtraction)"));
        gems.Add(Block("Clone", BlockTags.Clone, BlockArt.Clone(), 0, "[Clone] Block"));
        gems.Add(Block("Star", BlockTags.Star, BlockArt.Star(StarValue), StarValue, "Star Block"));
        gems.Add(Block("Mystery", BlockTags.Mystery, BlockArt.Mystery(), 0, "[?] Mystery Block"));
        gems.Add(Block("Clock", BlockTags.Clock, BlockArt.Clock(), 0, "Clock Block"));
        var professor = Block("Professor", BlockTags.Professor, BlockArt.Professor(), 0, "Professor");
        professor.GetComponent<BlockLook>()!.sleeping = BlockArt.ProfessorSleeping();
        gems.Add(professor);

        var empty = world.CreateTemplate("Empty");
        empty.AddComponent<SpriteRenderer>(r => r.Sprite = BlockArt.Empty());
        empty.AddComponent<BlocksAdditionalProperties>();

        GameObject Marker(string name, Sprite sprite)
        {
            var t = world.CreateTemplate(name);
            t.Tag = MainLevelTutorial.SelectorTag;
            t.AddComponent<SpriteRenderer>(r => r.Sprite = sprite);
            return t;
        }

        var match = EffectTemplates.MatchBurst(world);
        var sparkle = EffectTemplates.Sparkle(world, 1f, endsItself: true);

        var templates = gems.ToArray();
        var tap = Marker("SelectedBlock", BlockArt.TapMarker());
        var left = Marker("SelectedLeft", BlockArt.ArrowLeft(false));
        var leftKo = Marker("SelectedLeftKO", BlockArt.ArrowLeft(true));
        var up = Marker("SelectedUp", BlockArt.ArrowUp(false));
        var upKo = Marker("SelectedUpKO", BlockArt.ArrowUp(true));
        scene.All(level => level.SetTemplates(templates, empty, tap, left, leftKo, up, upKo, sparkle, match));
    }

    private static readonly Sprite?[] Digits = Enumerable.Range(0, 10).Select(d => d == 0 ? null : BlockArt.Number(d)).ToArray();

    /// <summary>Where the coins toast shows in the level: over the two extra-time buttons.</summary>
    private static readonly ToastSpot EndlessToastSpot = new(Ui.Bottom, new Vector2(130, HudLayout.ItemBarHeight / 2f), new Vector2(252, 108), Theme.HeadingSize);

    /// <summary>
    /// The screen's layout for its shape, kept on the HUD's canvas: it places the HUD, the item bar, the
    /// cards over the board and the board camera's area now and whenever the window changes shape.
    /// </summary>
    private static void LayOut(GameObject canvas, BoardCamera camera, GameObject quizCard, GameObject leaveCard, GameObject adCanvas)
    {
        RectTransform Part(string name) => canvas.FindChild(name)!.GetComponent<RectTransform>()!;
        Label Text(string name) => canvas.FindChild(name)!.GetComponent<Label>()!;
        var itemBar = Part("ButtonsGamePanel");
        canvas.AddComponent<LevelScreenLayout>(l =>
        {
            l.hudCanvas = canvas;
            l.boardCamera = camera;
            l.topBar = Part("TopBar");
            l.scoreBar = Part("ScoreBar");
            l.scoreLabels = new[] { Text("ScoreText"), Text("TimeLeftText"), Text("PointsText"), Text("MoveText"), Text("TargetText") };
            l.infoLine = Part("InfoTextPanel");
            l.infoText = Part("InfoText");
            l.floatingPanel = Part("FloatingTextPanel");
            l.floatingText = Part("FloatingText");
            l.scoreMessage = Part("FloatingScoreMessageText");
            l.floatingMessage = Part("FloatingMessageText");
            l.messagePosition = Part("MessagePosition");
            l.startInfo = Part("InfoPanel");
            l.startButtons = Part("ButtonsPanel");
            l.pauseCover = Part("HidePanel");
            l.quizCard = quizCard.GetComponent<RectTransform>();
            l.leaveCard = leaveCard.GetComponent<RectTransform>();
            l.itemBar = itemBar;
            l.itemBarBackground = canvas.FindChild("ItemBar")!.GetComponent<Image>();
            l.itemButtons = new[] { Part("BombButton"), Part("HammerButton"), Part("ExtraTime15Button"), Part("ExtraTime30Button") };
            l.rechargeRing = Part("BombTimeLeftText");
            l.toastPlate = adCanvas.FindChild("PopupPlate")!.GetComponent<RectTransform>();
            l.toast = adCanvas.FindChild(AdManagerObject.ToastName)!.GetComponent<RectTransform>();
        });
    }

    /// <summary>Builds the level's screen controls; returns their canvas (the top bar, the score bar, the messages, the pause cover, the pre-start panel and the item bar) and the pause button.</summary>
    private static (GameObject canvas, GameObject pause) BuildHud(World world, LevelSceneParts scene, MainLevel story, MainLevelTutorial tutorial)
    {
        var canvas = Ui.Canvas(world, "LevelCanvas");
        var pause = BuildTopBar(world, canvas, scene);
        BuildScoreBar(world, canvas, scene);
        BuildMessages(world, canvas, scene);
        var options = BuildPauseCover(world, canvas, scene);
        OptionsOverlay(world, options);
        BuildStartPanel(world, canvas, scene, story, tutorial);
        var bombCount = BuildItemBar(world, canvas, scene);
        canvas.AddComponent<LevelStateVisibility>(v =>
        {
            v.levelObject = scene.Holder;
            v.whileRunning = new[] { pause };
            v.storyOnly = new[] { bombCount };
        });
        return (canvas, pause);
    }

    /// <summary>The bar along the top of the level, holding its own buttons.</summary>
    public const string TopBarName = "TopBar";
    /// <summary>The cover over the board while the level is paused, and its hint to resume.</summary>
    public const string PauseCoverName = "HidePanel", PausedHintName = "PausedHint";

    /// <summary>Back, help, the top ten, sound and pause. Returns the pause button.</summary>
    private static GameObject BuildTopBar(World world, GameObject canvas, LevelSceneParts scene)
    {
        var topBar = Ui.Panel(world, TopBarName, canvas, Ui.Top, new Vector2(0, -HudLayout.TopBarHeight / 2f), new Vector2(HudLayout.ScreenWidth, HudLayout.TopBarHeight), Theme.Panel, Shape.Rectangle);
        // Across the whole screen, whatever its width; the buttons stay together in the middle.
        topBar.GetComponent<RectTransform>()!.StretchWidth = true;
        Ui.Button(world, "BackButton", topBar, "Back", Ui.Center, new Vector2(-205, 0), new Vector2(110, 50), scene.Leaving(l => l.BackButton()), Theme.ButtonAlt, Theme.SmallSize, isBack: true);
        scene.Share(Ui.Button(world, "HelpButton", topBar, "?", Ui.Center, new Vector2(-115, 0), new Vector2(54, 50), scene.OnActive(l => l.HelpButton()), Theme.ButtonAlt, Theme.BodySize).GameObject, (l, v) => l.helpButton = v);
        // The top ten of endless runs is a button away in every level; it asks first while a level runs.
        var topTen = scene.Share(Ui.Button(world, "HighScoresButton", topBar, "Top 10", Ui.Center, new Vector2(-35, 0), new Vector2(92, 50), scene.Leaving(l => l.HighScoresButton()), Theme.ButtonAlt, Theme.SmallSize).GameObject, (l, v) => l.endlessScoreButton = v);
        topTen.SetActive(false);
        var audioButton = Ui.Button(world, "AudioButton", topBar, "", Ui.Center, new Vector2(60, 0), new Vector2(84, 50), scene.OnActive(l => l.AudioButton()), Theme.ButtonAlt, Theme.SmallSize);
        const float iconHeightOfWidth = 50f / 84f;
        var spriteAudioOn = scene.Share(HudArt.SoundOn(iconHeightOfWidth), (l, v) => l.spriteAudioOn = v);
        scene.Share(HudArt.SoundOff(iconHeightOfWidth), (l, v) => l.spriteAudioOff = v);
        audioButton.GameObject.GetComponent<Image>()!.Sprite = spriteAudioOn;
        var pause = Ui.Button(world, "PauseButton", topBar, "Pause", Ui.Center, new Vector2(190, 0), new Vector2(130, 50), scene.OnActive(l => l.PauseGame()), Theme.Button, Theme.SmallSize).GameObject;
        pause.SetActive(false);
        return pause;
    }

    private static void BuildScoreBar(World world, GameObject canvas, LevelSceneParts scene)
    {
        var scoreBar = Ui.Group(world, "ScoreBar", canvas, Ui.Top, new Vector2(0, -HudLayout.ScoreBarCentreFromTop), new Vector2(520, HudLayout.ScoreBarHeight));
        scene.Share(Ui.Label(world, "ScoreText", scoreBar, "Score: 0", Ui.TopLeft, new Vector2(130, -20), new Vector2(250, 36), Theme.BodySize, TextAnchor.MiddleLeft, bold: true), (l, v) => l.ScoreText = v);
        scene.Share(Ui.Label(world, "TimeLeftText", scoreBar, "", Ui.TopRight, new Vector2(-130, -20), new Vector2(250, 36), Theme.BodySize, TextAnchor.MiddleRight, Theme.Accent, bold: true), (l, v) => l.timeLeftText = v);
        var points = scene.Share(Ui.Label(world, "PointsText", scoreBar, "Points: 0", Ui.BottomLeft, new Vector2(130, 22), new Vector2(250, 32), Theme.SmallSize + 2, TextAnchor.MiddleLeft), (l, v) => l.PointsText = v);
        // The points line turns gold, with a chime, once a story level's target is reached.
        scoreBar.AddComponent<TargetMark>(m =>
        {
            m.levelObject = scene.Holder;
            m.pointsText = points;
            m.reachedColor = GameServiceArt.Gold;
            m.chime = SoundBank.TargetChime();
        });
        scene.Share(Ui.Label(world, "MoveText", scoreBar, "Moves: 0", Ui.Bottom, new Vector2(40, 22), new Vector2(120, 32), Theme.SmallSize, TextAnchor.MiddleCenter, Theme.TextDim), (l, v) => l.MoveText = v);
        scene.Share(Ui.Label(world, "TargetText", scoreBar, "", Ui.BottomRight, new Vector2(-110, 22), new Vector2(210, 32), Theme.SmallSize, TextAnchor.MiddleRight, Theme.TextDim), (l, v) => l.TargetText = v);
    }

    /// <summary>
    /// The instruction line, the coloured floating panel in its place, and the messages over the board, each
    /// on a dark plate fitted to its text and with a dark edge, so they read over blocks of any colour.
    /// </summary>
    private static void BuildMessages(World world, GameObject canvas, LevelSceneParts scene)
    {
        var line = new Vector2(0, -HudLayout.InfoLineCentreFromTop);
        var lineSize = new Vector2(510, HudLayout.InfoLineHeight);
        var infoTextPanel = Ui.Panel(world, "InfoTextPanel", canvas, Ui.Top, line, lineSize, Theme.PanelDark);
        scene.Share(Ui.Label(world, "InfoText", infoTextPanel, "", Ui.Center, Vector2.Zero, new Vector2(496, 48), 17f, TextAnchor.MiddleCenter, Theme.TextDim), (l, v) => l.InfoText = v);
        scene.Share(infoTextPanel, (l, v) => l.infoTextPanel = v);
        var floating = Ui.Panel(world, "FloatingTextPanel", canvas, Ui.Top, line, lineSize, Color.green);
        floating.GetComponent<Image>()!.OutlineColor = Theme.TextEdge;
        OutlinedLabel.Attach(world, Ui.Label(world, "FloatingText", floating, "", Ui.Center, Vector2.Zero, new Vector2(496, 48), Theme.SmallSize, TextAnchor.MiddleCenter, bold: true), Theme.TextEdge);
        floating.SetActive(false);
        scene.Share(floating, (l, v) => l.floatingTextPrefab = v);
        scene.Share(floating, (l, v) => l.floatingTextPanel = v);

        var board = HudLayout.Board;
        var score = Ui.Label(world, "FloatingScoreMessageText", canvas, "", Ui.BottomLeft, HudLayout.OnBoard(0, 40), new Vector2(board.Width - 8, 220), 72f, TextAnchor.MiddleCenter, Theme.Accent, bold: true);
        OutlinedLabel.Attach(world, score, Theme.TextEdge, Theme.TextPlate);
        score.GameObject.SetActive(false);
        scene.Share(score.GameObject, (l, v) => l.floatingScoreMessageText = v);
        var message = Ui.Label(world, "FloatingMessageText", canvas, "", Ui.BottomLeft, HudLayout.OnBoard(0, -110), new Vector2(400, 80), 56f, TextAnchor.MiddleCenter, Theme.Text, bold: true);
        OutlinedLabel.Attach(world, message, Theme.TextEdge, Theme.TextPlate);
        message.GameObject.SetActive(false);
        scene.Share(message.GameObject, (l, v) => l.floatingMessageText = v);
        scene.Share(Ui.Group(world, "MessagePosition", canvas, Ui.BottomLeft, board.Center, new Vector2(10, 10)), (l, v) => l.messagePositionInstance = v);
    }

    /// <summary>
    /// The cover shown while paused: opaque over the whole board area, so the clock never stops on a board to
    /// study, with the way to the options. Returns the options button.
    /// </summary>
    private static Button BuildPauseCover(World world, GameObject canvas, LevelSceneParts scene)
    {
        var board = HudLayout.Board;
        var hide = Ui.Panel(world, PauseCoverName, canvas, Ui.BottomLeft, board.Center, new Vector2(board.Width, board.Height), Theme.Cover);
        hide.GetComponent<Image>()!.Roundness = 0.08f; // small corners, so no corner block peeks out
        Ui.Label(world, "PausedText", hide, "Paused", Ui.Center, new Vector2(0, 60), new Vector2(400, 80), Theme.TitleSize, bold: true);
        Ui.Label(world, PausedHintName, hide, "Press Resume to play on", Ui.Center, new Vector2(0, -10), new Vector2(400, 40), Theme.BodySize, color: Theme.TextDim);
        var options = Ui.Button(world, "OptionsButton", hide, "Options", Ui.Center, new Vector2(0, -96), new Vector2(240, 64), null, Theme.ButtonAlt, Theme.BodySize);
        hide.SetActive(false);
        scene.Share(hide, (l, v) => l.hidePanel = v);
        return options;
    }

    /// <summary>
    /// The options over the paused level, opened from the pause cover: the level stays loaded and paused
    /// underneath, so Back (or Esc) finds it exactly as it was. Opaque over the whole screen; no reset of the
    /// progress here, in the middle of a level whose result is still to come.
    /// </summary>
    private static void OptionsOverlay(World world, Button openButton)
    {
        var canvas = Ui.Canvas(world, "OptionsOverlay", sortingOrder: 18);
        var cover = Ui.Cover(world, "OptionsBackdrop", canvas, Theme.Background);
        var menu = OptionsPanelBuilder.Build(world, cover, withReset: false, note: "The level waits, paused, until you go back.");
        menu.overlay = canvas;
        menu.openedFrom = openButton;
        menu.click = SoundParts.AddClickSounds(world, canvas);
        openButton.onClick.AddListener(menu.Open);
        canvas.SetActive(false);
    }

    /// <summary>The pre-start panel, and under it, clear of it, the start button and the tutorial switch; all inside the board area.</summary>
    private static void BuildStartPanel(World world, GameObject canvas, LevelSceneParts scene, MainLevel story, MainLevelTutorial tutorial)
    {
        const float panelHeight = 300f, gap = 24f, buttonsHeight = 128f;
        var top = HudLayout.Board.Height / 2f - 12f;
        var info = Ui.Panel(world, "InfoPanel", canvas, Ui.BottomLeft, HudLayout.OnBoard(0, top - panelHeight / 2f), new Vector2(460, panelHeight), Theme.Panel);
        Ui.Label(world, "Row1Text", info, "", Ui.Top, new Vector2(0, -48), new Vector2(420, 60), Theme.HeadingSize + 4, bold: true, color: Theme.Accent);
        Ui.Label(world, "Row2Text", info, "", Ui.Center, new Vector2(0, -4), new Vector2(420, 130), Theme.BodySize);
        Ui.Label(world, "Row3Text", info, "", Ui.Bottom, new Vector2(0, 36), new Vector2(420, 44), Theme.BodySize, color: Theme.TextDim);
        scene.Share(info, (l, v) => l.infoPanel = v);

        var buttons = Ui.Group(world, "ButtonsPanel", canvas, Ui.BottomLeft, HudLayout.OnBoard(0, top - panelHeight - gap - buttonsHeight / 2f), new Vector2(460, buttonsHeight));
        // One start button for each controller, in one place: only the enabled controller's is shown.
        scene.Share(Ui.Button(world, "StartButton", buttons, "Start", Ui.Top, new Vector2(0, -34), new Vector2(260, 68), story.StartButton, Theme.Good, Theme.HeadingSize).GameObject, (l, v) => l.startButton_story = v);
        scene.Share(Ui.Button(world, "StartButton", buttons, "Start Tutorial", Ui.Top, new Vector2(0, -34), new Vector2(260, 68), tutorial.StartButton, Theme.Good, Theme.BodySize + 2).GameObject, (l, v) => l.startButton_tutorial = v);
        var tutorialToggle = world.CreateObject("TutorialToggle", buttons.Transform);
        Ui.Place(tutorialToggle, Ui.Bottom, new Vector2(0, 22), new Vector2(300, 44));
        tutorialToggle.AddComponent<Image>(i => { i.color = Theme.ButtonAlt; i.Roundness = 0.5f; });
        var toggle = tutorialToggle.AddComponent<Toggle>();
        var toggleLabel = Ui.Label(world, "Label", tutorialToggle, "Tutorial: off", Ui.Center, Vector2.Zero, new Vector2(290, 40), Theme.SmallSize);
        tutorialToggle.AddComponent<ToggleCaption>(c => { c.toggle = toggle; c.label = toggleLabel; c.onText = "Tutorial: on"; c.offText = "Tutorial: off"; });
        scene.Share(toggle, (l, v) => l.tutorialToggle = v);
        scene.Share(buttons, (l, v) => l.buttonsPanel = v);
    }

    /// <summary>
    /// The item bar, shown once the level runs. Its background stays in place while paused; only its
    /// buttons go. In endless runs the bomb's recharge shows as a ring of dots round the bomb with the
    /// seconds left. Returns the bomb's item count (an endless bomb uses no item).
    /// </summary>
    private static GameObject BuildItemBar(World world, GameObject canvas, LevelSceneParts scene)
    {
        var game = Ui.Group(world, "ButtonsGamePanel", canvas, Ui.Bottom, new Vector2(0, HudLayout.ItemBarHeight / 2f), new Vector2(HudLayout.ScreenWidth, HudLayout.ItemBarHeight));
        game.GetComponent<RectTransform>()!.StretchWidth = true;
        var bar = Ui.Cover(world, "ItemBar", game, Theme.Panel);
        var bottom = world.CreateObject("ButtonsBottomPanel", bar.Transform);
        bottom.AddComponent<RectTransform>(r => r.Stretch = true);
        scene.Share(bottom, (l, v) => l.buttonsBottomPanel = v);
        var bombButton = scene.Share(ItemButton(world, bottom, "BombButton", "Bomb", new Vector2(-195, 0), scene.OnActive(l => l.DestroyBlocksRow()), MainLevel.BombsItem, HudArt.Bomb()), (l, v) => l.bombButton = v);
        ItemButton(world, bottom, "HammerButton", "Hammer", new Vector2(-65, 0), scene.OnActive(l => l.DestroySingleBlock()), null, HudArt.Hammer());
        scene.Share(ItemButton(world, bottom, "ExtraTime15Button", "+15 s", new Vector2(65, 0), scene.OnActive(l => l.ButtonExtraTime15Click(15)), MainLevel.ExtraTime15Item, HudArt.Clock()), (l, v) => l.extratime15Button = v);
        scene.Share(ItemButton(world, bottom, "ExtraTime30Button", "+30 s", new Vector2(195, 0), scene.OnActive(l => l.ButtonExtraTime30Click(30)), MainLevel.ExtraTime30Item, HudArt.Clock()), (l, v) => l.extratime30Button = v);

        // Over the bomb's icon, but not inside the button, so the dimmed button leaves it bright.
        var recharge = world.CreateObject("BombTimeLeftText", bottom.Transform);
        Ui.Place(recharge, Ui.Center, new Vector2(-195, ItemIconRise), new Vector2(76, 76));
        var ring = recharge.AddComponent<Image>(i => { i.Shape = Shape.None; i.RaycastTarget = false; i.Sprite = HudArt.RechargeRing(0, RechargeDots); });
        var seconds = recharge.AddComponent<Label>(l => { l.FontSize = Theme.SmallSize; l.Bold = true; l.color = Theme.Accent; });
        recharge.AddComponent<RechargeRing>(r => { r.levelObject = scene.Holder; r.ring = ring; r.dots = RechargeDots; r.look = lit => HudArt.RechargeRing(lit, RechargeDots); });
        recharge.SetActive(false);
        scene.Share(seconds, (l, v) => l.bombTimeLeftText = v);

        game.SetActive(false);
        scene.Share(game, (l, v) => l.buttonsGamePanel = v);
        return bombButton.FindChild("Count")!;
    }

    private const int RechargeDots = 20;
    /// <summary>How far above an item button's centre its icon sits.</summary>
    private const float ItemIconRise = 14f;

    private static GameObject ItemButton(World world, GameObject parent, string name, string caption, Vector2 offset, Action click, string? item, Sprite icon)
    {
        var b = Ui.Button(world, name, parent, "", Ui.Center, offset, new Vector2(118, 112), click, Theme.ButtonAlt, Theme.SmallSize);
        var go = b.GameObject;
        var iconObject = world.CreateObject("Icon", go.Transform);
        Ui.Place(iconObject, Ui.Center, new Vector2(0, ItemIconRise), new Vector2(56, 56));
        iconObject.AddComponent<Image>(i => { i.Sprite = icon; i.color = Color.white; i.Shape = Shape.None; i.RaycastTarget = false; });
        Ui.Label(world, "Caption", go, caption, Ui.Bottom, new Vector2(0, 18), new Vector2(110, 28), 18f, TextAnchor.MiddleCenter, bold: true);
        if (item != null)
        {
            var count = Ui.Label(world, "Count", go, "", Ui.TopRight, new Vector2(-20, -14), new Vector2(40, 24), 18f, TextAnchor.MiddleRight, Theme.Accent, bold: true);
            go.AddComponent<ItemCounter>(c => { c.itemId = item; c.label = count; });
        }
        // The caption child made by Ui.Button stays empty; the icon and caption say what the button does.
        return go;
    }
}
