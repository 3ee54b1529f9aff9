using System.Text.Json;
using Quarrant.Engine.Audio;
using Quarrant.Engine.Input;
using Quarrant.Engine.Services;
using Quarrant.Engine.Storage;
using Quarrant.Game.Platform;
using Quarrant.Game.Progress;
using Quarrant.Game.Scenes;
using Quarrant.Game.Tutorials;
using Quarrant.Hosting;
using Quarrant.Tests.Hosting;

namespace Quarrant.Tests.Tutorials;

public class SlidesAndHelpTests
{
    private static Headless Open(string scene, string? script = null, string? settingsJson = null, params (string key, PrefValue value)[] prefs)
    {
        var options = new HostOptions
        {
            FirstScene = scene,
            Prefs = prefs.Select(p => new KeyValuePair<string, PrefValue>(p.key, p.value)).ToArray(),
        };
        if (settingsJson != null)
        {
            var file = Path.Combine(Path.GetTempPath(), "quarrant-settings-" + Guid.NewGuid().ToString("N") + ".json");
            File.WriteAllText(file, settingsJson);
            options = options with { SettingsFile = file };
        }
        return new Headless(options, script);
    }

    private static string Scene(Headless h) => h.World.Scenes.ActiveSceneName;

    private static int Shown(Headless h)
    {
        var slides = h.World.FindObjectOfType<Tutorial>()!.tutorial;
        var shown = Enumerable.Range(0, slides.Length).Where(i => slides[i].ActiveSelf).ToArray();
        Assert.Single(shown);
        return shown[0];
    }

    private static void Press(Headless h, string name)
    {
        var c = h.World.Find(name)!.GetComponent<Quarrant.Engine.UI.RectTransform>()!.ScreenRect.Center;
        h.World.Input.QueuePointer(new PointerEvent(PointerAction.Down, c));
        h.World.Input.QueuePointer(new PointerEvent(PointerAction.Up, c));
        h.Frames(2);
    }

    private static string[] Events(Headless h)
    {
        var path = Path.Combine(h.Options.DataDir!, AnalyticsEventService.FileName);
        return File.Exists(path)
            ? File.ReadAllLines(path).Select(l => JsonDocument.Parse(l).RootElement.GetProperty("name").GetString()!).ToArray()
            : Array.Empty<string>();
    }

    [Fact]
    public void The_slides_page_round_from_the_last_to_the_first_and_back_with_the_buttons_and_the_arrow_keys()
    {
        using var h = Open(SceneNames.Tutorial);
        h.Frames(2);
        var count = TutorialSlidesSceneBuilder.Pages.Count;
        Assert.Equal(count, h.World.FindObjectOfType<Tutorial>()!.tutorial.Length);
        Assert.Equal(0, Shown(h));
        Press(h, "PreviousButton");
        Assert.Equal(count - 1, Shown(h));
        Press(h, "NextButton");
        Assert.Equal(0, Shown(h));
        Press(h, "NextButton");
        Assert.Equal(1, Shown(h));
        h.World.Input.QueueKeyTap(Key.Left);
        h.Frames(2);
        Assert.Equal(0, Shown(h));
        h.World.Input.QueueKeyTap(Key.Left);
        h.Frames(2);
        Assert.Equal(count - 1, Shown(h));
        h.World.Input.QueueKeyTap(Key.Right);
        h.Frames(2);
        Assert.Equal(0, Shown(h));
        Assert.False(h.World.Ui.Focus.IsVisible); // the arrows page; they don't walk the buttons
        // Tab reaches the buttons, and Enter presses the one it is on.
        h.World.Input.QueueKeyTap(Key.Tab);
        h.Frames(1);
        while (h.World.Ui.Focus.Current?.GameObject.Name != "NextButton")
        {
            h.World.Input.QueueKeyTap(Key.Tab);
            h.Frames(1);
        }
        h.World.Input.QueueKeyTap(Key.Enter);
        h.Frames(2);
        Assert.Equal(1, Shown(h));
        Assert.Equal("1 / " + count, h.World.FindIncludingInactive("Slide1")!.FindChild("PageNumber")!.GetComponent<Quarrant.Engine.UI.Label>()!.text);
        Assert.Equal(0, h.World.ErrorCount);
    }

    [Fact]
    public void Every_slide_has_a_picture_a_title_and_a_text()
    {
        using var h = Open(SceneNames.Tutorial);
        h.Frames(1);
        foreach (var slide in h.World.FindObjectOfType<Tutorial>()!.tutorial)
        {
            var picture = slide.FindChild("Picture")!;
            Assert.True(picture.GetComponentsInChildren<Quarrant.Engine.UI.Image>(true).Count() >= 2, slide.Name + " has no picture");
            Assert.False(string.IsNullOrWhiteSpace(slide.FindChild("SlideTitle")!.GetComponent<Quarrant.Engine.UI.Label>()!.text));
            Assert.False(string.IsNullOrWhiteSpace(slide.FindChild("SlideText")!.GetComponent<Quarrant.Engine.UI.Label>()!.text));
        }
        Assert.Contains(TutorialSlidesSceneBuilder.Pages, p => p.title == "Stars" && p.text.Contains("is its value", StringComparison.Ordinal));
    }

    [Fact]
    public void Opening_and_quitting_the_slides_report_the_tutorials_begin_and_completion()
    {
        using var h = Open(SceneNames.Tutorial);
        h.Frames(2);
        Assert.Equal(new[] { AnalyticsEventService.TutorialBeginEvent }, Events(h));
        Press(h, "BackButton");
        Assert.Equal(new[] { AnalyticsEventService.TutorialBeginEvent, AnalyticsEventService.TutorialCompleteEvent }, Events(h));
        h.FramesUntil(() => Scene(h) == SceneNames.MainScene, 60);
    }

    [Fact]
    public void The_levels_help_button_opens_the_slides_and_quit_returns_to_a_fresh_level()
    {
        using var h = Open(SceneNames.LevelScene, "0.3 press HelpButton\n");
        h.FramesUntil(() => Scene(h) == SceneNames.Tutorial, 120);
        h.Frames(2);
        Press(h, "NextButton");
        Press(h, "BackButton");
        h.FramesUntil(() => Scene(h) == SceneNames.LevelScene, 60);
        h.Frames(2);
        Assert.True(h.World.Find("InfoPanel") != null, "the level starts afresh, at its pre-start panel");
    }

    [Fact]
    public void From_the_menu_the_help_screen_leads_to_the_slides_and_both_return_to_the_menu()
    {
        using var h = Open(SceneNames.MainScene, "0.3 press HelpButton\n");
        h.FramesUntil(() => Scene(h) == SceneNames.HelpScene, 120);
        h.Frames(2);
        Press(h, "TutorialButton");
        h.FramesUntil(() => Scene(h) == SceneNames.Tutorial, 60);
        h.Frames(2);
        Press(h, "BackButton");
        h.FramesUntil(() => Scene(h) == SceneNames.MainScene, 60);
    }

    [Theory]
    [InlineData(null, SceneNames.MainScene)]
    [InlineData(SceneNames.MainScene, SceneNames.MainScene)]
    [InlineData(SceneNames.LevelScene, SceneNames.LevelScene)]
    [InlineData("Level Selection", SceneNames.MainScene)]
    public void Back_on_the_help_screen_follows_the_last_scene_that_recorded_itself(string? lastScene, string expected)
    {
        var prefs = lastScene == null ? Array.Empty<(string, PrefValue)>() : new[] { (PrefKeys.LastScene, PrefValue.OfText(lastScene)) };
        using var h = Open(SceneNames.HelpScene, prefs: prefs);
        h.Frames(2);
        Press(h, "BackButton");
        h.FramesUntil(() => Scene(h) == expected && Scene(h) != SceneNames.HelpScene, 60);
    }

    [Theory]
    [InlineData("off", false)]
    [InlineData("on", true)]
    [InlineData("", true)]
    public void The_help_screen_is_silent_when_sound_is_off(string audio, bool enabled)
    {
        using var h = Open(SceneNames.HelpScene, prefs: (PrefKeys.Audio, PrefValue.OfText(audio)));
        h.Frames(2);
        Assert.Equal(enabled, h.World.FindObjectOfType<Help>()!.audioSource!.Enabled);
    }

    [Fact]
    public void The_studio_link_opens_the_configured_site_in_the_browser()
    {
        using var h = Open(SceneNames.HelpScene, settingsJson: """{"studioWebAddress": "https://studio.example/games?id=7"}""");
        h.Frames(2);
        Press(h, "StudioButton");
        var opener = Assert.IsType<RecordingUrlOpener>(h.World.Services.Get<IUrlOpener>());
        Assert.Equal(new[] { new Uri("https://studio.example/games?id=7") }, opener.Opened);
        Assert.Equal(SceneNames.HelpScene, Scene(h));
    }

    [Theory]
    [InlineData("")]
    [InlineData("javascript:alert(1)")]
    [InlineData("file:///etc/passwd")]
    [InlineData("ftp://studio.example/")]
    [InlineData("studio.example")]
    [InlineData("https://studio.example/a b")]
    [InlineData("https://user:secret@studio.example/")]
    [InlineData("https://studio.example/\n&& rm -rf ~")]
    public void Without_a_site_that_can_be_opened_the_link_is_hidden_and_a_press_does_nothing(string address)
    {
        using var h = Open(SceneNames.HelpScene, settingsJson: JsonSerializer.Serialize(new { studioWebAddress = address }));
        h.Frames(2);
        Assert.Null(h.World.Find("StudioButton"));
        var help = h.World.FindObjectOfType<Help>()!;
        help.StudioButton();
        help.BrowseURL(address);
        help.BrowseURL(null!);
        h.Frames(2);
        Assert.Empty(Assert.IsType<RecordingUrlOpener>(h.World.Services.Get<IUrlOpener>()).Opened);
        Assert.Equal(0, h.World.ErrorCount);
    }

    [Fact]
    public void The_system_browser_gets_the_address_as_one_argument_and_no_shell()
    {
        Assert.True(WebAddress.TryParse("https://studio.example/a;b$(x)`y`|z", out var address));
        var psi = SystemBrowser.StartInfo(address);
        if (OperatingSystem.IsWindows())
        {
            Assert.Equal(address.AbsoluteUri, psi.FileName);
            return;
        }
        Assert.False(psi.UseShellExecute);
        Assert.Equal(OperatingSystem.IsMacOS() ? "open" : "xdg-open", psi.FileName);
        Assert.Equal(new[] { address.AbsoluteUri }, psi.ArgumentList);
        Assert.Equal("", psi.Arguments);
    }
}
