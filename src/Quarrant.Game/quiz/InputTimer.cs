using System.Collections;
using System.Globalization;
using Quarrant.Engine;
using Quarrant.Engine.Input;
using Quarrant.Engine.Rendering;
using Quarrant.Engine.Timing;
using Quarrant.Engine.UI;
using Quarrant.Game.Level;
using Quarrant.Game.Platform;
using static Quarrant.Game.Platform.TextFormat;

namespace Quarrant.Game.Quiz;

/// <summary>
/// The professor's question: the product of two digits, answered on the panel's keys within five seconds.
/// A right answer scores 200 to 249 and clears the professor's row; a wrong one, or none, costs as much and
/// sends every awake professor to sleep for ten seconds.
/// </summary>
public sealed class InputTimer : Behaviour, IProfessorQuiz, IKeyClaimer
{
    public GameObject? questionPanel;
    public Label? questionText;
    public Label? resultText;
    public InputField? ResultInputField;
    private int resultOK;
    public bool _calculate;
    public bool _result;
    public Label? countdownDisplay;
    public int countdownTime;
    public int sleepingTime;
    public Material? materialProfessor;
    public Material? materialProfessorSleeping;
    /// <summary>The key in the middle of the panel's keys, where the first arrow (or D-pad press) puts the focus.</summary>
    public GameObject? middleKey;

    /// <summary>Counts questions, so the countdown of a closed question never touches a newer one.</summary>
    private int _question;

    public bool IsOpen => _calculate;
    public int ClosedAtFrame { get; private set; } = -1;

    /// <summary>The level controller that plays on this object.</summary>
    private LevelController? Level => LevelController.ActiveOn(GameObject);

    /// <summary>The questions and their amounts come from the level's own draws (a daily challenge's are the day's).</summary>
    private Quarrant.Engine.Services.IRandomSource Draws => Level?.Draws ?? World.Random;

    protected override void Start() => questionPanel?.SetActive(false);

    /// <summary>Opens a question.</summary>
    public void Calculate() => ActivateQuestionPanel();

    public void ActivateQuestionPanel()
    {
        countdownTime = 5;
        sleepingTime = 10;
        _calculate = true;
        if (ResultInputField != null) ResultInputField.text = "";
        resultOK = 0;
        if (resultText != null) resultText.text = "";
        if (questionText != null) questionText.text = "";
        createQuestion();
        if (Level?.inputField is { } field) field.Enabled = true;
        questionPanel?.SetActive(true);
        _question++;
        StartCoroutine(CountdownToStart());
    }

    public void createQuestion()
    {
        var a = Draws.Range(1, 10);
        var b = Draws.Range(1, 10);
        if (questionText != null) questionText.text = I(a) + " x " + I(b);
        resultOK = a * b;
    }

    public IEnumerator CountdownToStart()
    {
        var mine = _question;
        while (countdownTime > 0)
        {
            if (countdownDisplay != null) countdownDisplay.text = I(countdownTime);
            yield return new WaitForSeconds(1f);
            if (mine != _question) yield break; // a newer question has its own countdown
            countdownTime--;
        }
        if (_calculate && mine == _question)
        {
            errorCalculate(Draws.Range(200, 250));
            disablePanel();
        }
    }

    /// <summary>A digit key.</summary>
    public void digitNumber(int _number)
    {
        if (resultText != null) resultText.text += I(_number);
    }

    /// <summary>The erase key.</summary>
    public void correctButton()
    {
        if (resultText != null && resultText.text.Length > 0) resultText.text = resultText.text[..^1];
    }

    /// <summary>Submits the answer; an empty, unreadable or zero answer is ignored.</summary>
    public void acceptButton()
    {
        if (!_calculate) return;
        if (!int.TryParse(resultText?.text ?? "", NumberStyles.None, CultureInfo.InvariantCulture, out var answer) || answer == 0) return;
        countdownTime = 0;
        var amount = Draws.Range(200, 250);
        var level = Level;
        if (answer == resultOK)
        {
            if (level != null)
            {
                level._scoreTotal += amount;
                level.DestroyBlocksRowProfessor();
                level.ShowFloatingScoreMessageText("Ok!\n+" + I(amount), level.messagePositionInstance?.Transform);
            }
            _result = true;
        }
        else
        {
            errorCalculate(amount);
        }
        disablePanel();
    }

    /// <summary>Closes the question without an answer and without a penalty.</summary>
    public void backButton()
    {
        if (!_calculate) return;
        countdownTime = 0;
        disablePanel();
        _result = false;
        if (Level is { } level) level._ObjectSelected = null;
    }

    public void errorCalculate(int _errorScore)
    {
        var level = Level;
        if (level != null)
        {
            level._scoreTotal -= _errorScore;
            level.ShowFloatingScoreMessageText("Ouch!\n-" + I(_errorScore), level.messagePositionInstance?.Transform);
        }
        _result = false;
        StartCoroutine(setProfessorSleeping(sleepingTime));
    }

    /// <summary>Puts every awake professor to sleep and wakes exactly those later.</summary>
    public IEnumerator setProfessorSleeping(int _timeSleeping)
    {
        var sleepers = World.FindGameObjectsWithTag(BlockTags.Professor);
        var level = Level;
        foreach (var p in sleepers)
        {
            p.Tag = BlockTags.ProfessorSleeping;
            if (materialProfessorSleeping != null && p.GetComponent<SpriteRenderer>() is { } r) r.material = materialProfessorSleeping;
            if (level != null) level._LastTagSelected = p.Tag;
        }
        yield return new WaitForSeconds(_timeSleeping);
        foreach (var p in sleepers)
        {
            if (p.IsDestroyed) continue;
            p.Tag = BlockTags.Professor;
            if (materialProfessor != null && p.GetComponent<SpriteRenderer>() is { } r) r.material = materialProfessor;
        }
    }

    public void disablePanel()
    {
        _calculate = false;
        ClosedAtFrame = Time.frameCount;
        questionPanel?.SetActive(false);
        if (Level is { } level) level._ObjectSelected = null;
    }

    /// <summary>
    /// While a question is open its typed keys are the answer's, never the screen focus's; Enter answers too,
    /// unless the focus ring is on one of the panel's keys (then it presses that key). The arrows belong to the
    /// focus once it is on the panel; the first one brings it there.
    /// </summary>
    public bool ClaimsKey(Key key) => _calculate && key switch
    {
        Key.Enter => !FocusOnPanel(),
        Key.Backspace or >= Key.D0 and <= Key.D9 => true,
        Key.Left or Key.Right or Key.Up or Key.Down => !FocusOnPanel(),
        _ => false,
    };

    /// <summary>The focus ring shows on one of the question panel's controls.</summary>
    private bool FocusOnPanel() =>
        questionPanel != null && World.Ui.Focus is { IsVisible: true, Current: { } c } && c.Transform.IsChildOf(questionPanel.Transform);

    /// <summary>
    /// The keyboard answers too: digits, Backspace to erase, Enter to accept (Esc presses the panel's back key).
    /// A gamepad (or the arrow keys) walks the panel's keys instead: the first direction puts the focus on the
    /// middle key, A (or Enter) presses the key it is on.
    /// </summary>
    protected override void Update()
    {
        if (!_calculate) return;
        var typed = false;
        for (var d = 0; d <= 9; d++)
            if (Input.GetKeyDown(Key.D0 + d)) { digitNumber(d); typed = true; }
        if (Input.GetKeyDown(Key.Backspace)) { correctButton(); typed = true; }
        // Typing hides the ring, so the Enter that follows answers rather than pressing the key it was on.
        if (typed && World.Ui.Focus.IsVisible) World.Ui.Focus.Set(World.Ui.Focus.Current, visible: false);
        var arrow = Input.GetKeyDown(Key.Left) || Input.GetKeyDown(Key.Right) || Input.GetKeyDown(Key.Up) || Input.GetKeyDown(Key.Down);
        if (arrow && !FocusOnPanel() && middleKey?.GetComponent<Selectable>() is { } middle)
        {
            World.Ui.Focus.Set(middle);
            return;
        }
        if (Input.GetKeyDown(Key.Enter) && !FocusOnPanel()) acceptButton();
    }
}
