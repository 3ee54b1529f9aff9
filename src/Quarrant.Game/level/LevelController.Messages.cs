using System.Collections;
using Quarrant.Engine;
using Quarrant.Engine.Rendering;
using Quarrant.Engine.Timing;
using Quarrant.Engine.UI;
using Quarrant.Game.Platform;

namespace Quarrant.Game.Level;

public abstract partial class LevelController
{
    public const float MessageSeconds = 1.5f;

    public const string MoveHint = "Swipe in any direction to move block or Single touch on [+] or [-] to calculate and score points";
    public const string ChooseHint = "Now choose if you want to calculate horizontally or vertically by clicking on the block with the arrow";

    /// <summary>Fills the pre-start panel's three rows; nothing once the level has started.</summary>
    public void showInfoPanel()
    {
        if (_started) return;
        var (row1, row2) = InfoPanelRows();
        SetRow("Row1Text", row1);
        SetRow("Row2Text", row2);
        SetRow("Row3Text", "Good luck!");
    }

    /// <summary>The pre-start panel's rows for an endless run.</summary>
    protected const string EndlessTitle = "Endless Mode";
    protected const string InfiniteTimeText = "You have infinite\ntime to reach\nyour target!";
    protected const string DailyTitle = "Daily Challenge";

    /// <summary>The daily challenge's second row on the pre-start panel.</summary>
    protected static string DailyRows(string day) => "Two minutes on the board\nof " + day + ",\nthe same for everyone!";

    private void SetRow(string name, string text)
    {
        var label = World.Find(name)?.GetComponent<Label>();
        if (label != null && label.text != text) label.text = text;
    }

    /// <summary>The instruction line: 1 the move hint, 2 the direction hint.</summary>
    public void showInfo(int type)
    {
        if (InfoText == null) return;
        if (type == 1) InfoText.text = MoveHint;
        else if (type == 2) InfoText.text = ChooseHint;
    }

    /// <summary>Shows the coloured floating panel for 1.5 s of real time, in place of the instruction line.</summary>
    public void ShowFloatingTextInPanel(string f_test, Color f_panelColor, Color f_textColor)
    {
        // Without the panel there is nothing to make room for: the instruction line stays.
        if (floatingTextPrefab == null) return;
        infoTextPanel?.SetActive(false);
        if (floatingTextPrefab.GetComponent<Image>() is { } image) image.color = f_panelColor;
        var label = floatingTextPrefab.GetComponentInChildren<Label>(true);
        if (label != null)
        {
            label.color = f_textColor;
            label.text = f_test;
        }
        floatingTextPrefab.SetActive(true);
        StartCoroutine(WaitFloatingText());
    }

    public IEnumerator WaitFloatingText()
    {
        yield return WaitForRealSeconds(MessageSeconds);
        floatingTextPrefab?.SetActive(false);
        infoTextPanel?.SetActive(true);
    }

    /// <summary>Shows the score message for 1.5 s of real time.</summary>
    public void ShowFloatingScoreMessageText(string _messageText, Transform? _position)
    {
        if (floatingScoreMessageText == null) return;
        if (floatingScoreMessageText.GetComponent<Label>() is { } label) label.text = _messageText;
        floatingScoreMessageText.SetActive(true);
        StartCoroutine(WaitFloatingScoreMessageText());
    }

    public IEnumerator WaitFloatingScoreMessageText()
    {
        yield return WaitForRealSeconds(MessageSeconds);
        floatingScoreMessageText?.SetActive(false);
    }

    /// <summary>Shows the floating message for 1.5 s of real time.</summary>
    public void showFloatingMessageText(string _messageText, Transform? _position)
    {
        if (floatingMessageText == null) return;
        if (floatingMessageText.GetComponent<Label>() is { } label) label.text = _messageText;
        floatingMessageText.SetActive(true);
        StartCoroutine(i_showFloatingMessageText());
    }

    public IEnumerator i_showFloatingMessageText()
    {
        yield return WaitForRealSeconds(MessageSeconds);
        floatingMessageText?.SetActive(false);
    }

    /// <summary>Waits real seconds, whatever the time scale and pause.</summary>
    public IEnumerator WaitForRealSeconds(float time)
    {
        var start = Time.RealtimeAsDouble;
        while (Time.RealtimeAsDouble - start < time) yield return null;
    }

    /// <summary>Nearly stops the game for two real seconds.</summary>
    public IEnumerator WaitGeneric()
    {
        Time.timeScale = 0.0000001f;
        yield return WaitForRealSeconds(2f);
        Time.timeScale = 1f;
    }

    public IEnumerator disableInfoPanel()
    {
        yield return null;
        if (InfoText != null) InfoText.Enabled = false;
    }
}
