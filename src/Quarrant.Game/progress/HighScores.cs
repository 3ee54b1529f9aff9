using Quarrant.Engine;
using Quarrant.Engine.Audio;
using Quarrant.Engine.UI;
using Quarrant.Game.Screens;

namespace Quarrant.Game.Progress;

/// <summary>
/// The top-ten screen: ten rows, "HS01_Text" to "HS10_Text", that follow the saved table on every GUI pass
/// (an empty place, a total of 0, keeps its text and is styled as empty), a hidden button that clears the
/// table, and the way back to the menu.
/// </summary>
public sealed class HighScores : Behaviour
{
    /// <summary>The button that clears the table; hidden when the scene starts.</summary>
    public GameObject? resetButton;

    private readonly Label?[] _rows = new Label?[HighScoreTable.Ranks];
    private readonly HighScoreRow?[] _looks = new HighScoreRow?[HighScoreTable.Ranks];
    private readonly int[] _shown = new int[HighScoreTable.Ranks];

    protected override void Awake()
    {
        resetButton?.SetActive(false);
        if (GetComponent<AudioSource>() is { } audio) audio.Enabled = Prefs.GetString(PrefKeys.Audio) != PrefKeys.Off;
        for (var rank = 1; rank <= HighScoreTable.Ranks; rank++)
        {
            _rows[rank - 1] = World.FindIncludingInactive(HighScoreTable.RowName(rank))?.GetComponent<Label>();
            _looks[rank - 1] = _rows[rank - 1]?.GetComponentInParent<HighScoreRow>();
            _shown[rank - 1] = int.MinValue;
        }
    }

    /// <summary>The rows read the table anew on every pass; a row's text is only rebuilt when its total changed.</summary>
    protected override void OnGUI()
    {
        for (var rank = 1; rank <= HighScoreTable.Ranks; rank++)
        {
            var row = _rows[rank - 1];
            if (row == null) continue;
            var total = Prefs.GetInt(PrefKeys.HighScore(rank));
            if (total == _shown[rank - 1]) continue;
            _shown[rank - 1] = total;
            row.text = HighScoreTable.RowText(rank, total);
            _looks[rank - 1]?.Show(total <= 0);
        }
    }

    public void ResetButton() => HighScoreTable.Reset(Prefs);

    public void BackButton() => SceneController.LoadLevel(World, SceneNames.MainScene, 0f);
}
