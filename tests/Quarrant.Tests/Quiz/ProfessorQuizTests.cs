/*
 * Drives the multiplication quiz through a test level: a tap on a professor block opens a timed
 * question, and the tests end it by an answer, the time limit or the back key. They then read the
 * score, the message, the panel and the block's tag. The helpers read the question off the screen
 * and press the matching keys, so the tests work with whatever factors are drawn. Each test builds
 * and disposes its own harness, so nothing carries over between them.
 */
using Quarrant.Engine.Input;
using Quarrant.Game.Level;
using Quarrant.Game.Quiz;
using Quarrant.Tests.Level;

namespace Quarrant.Tests.Quiz;

public class ProfessorQuizTests
{
    // Level 6 (6 x 8) allows professors; the professor stands at (2, 3).
    private static LevelHarness WithProfessor(int seed = 1)
    {
        var h = new LevelHarness(6, seed: seed);
        h.SetBoard(LevelHarness.Pattern(6, 8, (2, 3, "P")));
        return h;
    }

    private static InputTimer Quiz(LevelHarness h) => h.World.FindObjectOfType<InputTimer>()!;

    /// <summary>
    /// Parses the label the player sees: "7 x 8" splits into "7" and "8" and gives 56.
    /// </summary>
    private static int Product(LevelHarness h)
    {
        var parts = h.Text("QuestionText")!.Split(" x ");
        return int.Parse(parts[0]) * int.Parse(parts[1]);
    }

    private static void Type(LevelHarness h, int number)
    {
        // One key per digit, highest place first: 56 presses Key5, then Key6.
        foreach (var ch in number.ToString()) h.Press("Key" + ch);
    }

    [Fact]
    public void An_unanswered_question_times_out_after_five_seconds_with_a_penalty_and_sleeping_professors()
    {
        using var h = WithProfessor();
        h.Tap(2, 3);
        var quiz = Quiz(h);
        Assert.True(quiz.IsOpen);
        Assert.True(h.IsShown("QuestionPanel"));
        Assert.Matches(@"^[1-9] x [1-9]$", h.Text("QuestionText"));
        Assert.Equal("5", h.Text("CountdownText"));
        var opened = h.World.Time.TimeAsDouble;

        h.FramesUntil(() => !quiz.IsOpen, 400);
        Assert.InRange(h.World.Time.TimeAsDouble - opened, 4.95, 5.1);
        Assert.InRange(h.Level.ScoreTotal, -249f, -200f);
        // The penalty varies, so the message is checked against the score itself: a total of
        // -230.4 truncates to -230, the inner minus makes it 230, and the text reads "-230".
        Assert.Equal($"Ouch!\n-{-(int)h.Level.ScoreTotal}", h.ScoreMessage);
        Assert.False(h.IsShown("QuestionPanel"));
        Assert.Equal(BlockTags.ProfessorSleeping, h.At(2, 3)!.Tag);

        // Asleep: a tap opens nothing; ten seconds later it wakes and asks again.
        h.Tap(2, 3);
        Assert.False(quiz.IsOpen);
        h.RunFor(10.1);
        Assert.Equal(BlockTags.Professor, h.At(2, 3)!.Tag);
        h.Tap(2, 3);
        Assert.True(quiz.IsOpen);
    }

    [Fact]
    public void A_right_answer_scores_two_hundred_odd_and_clears_the_professors_row()
    {
        using var h = WithProfessor();
        // The blocks are captured before the answer, because the cells can hold other blocks
        // afterwards; the old references still show what was destroyed.
        var row = Enumerable.Range(0, 6).Select(x => h.At(x, 3)!).ToArray();
        h.Tap(2, 3);
        Type(h, Product(h));
        h.Press("AcceptButton");
        Assert.False(Quiz(h).IsOpen);
        Assert.True(Quiz(h)._result);
        Assert.InRange(h.Level.ScoreTotal, 200f, 249f);
        Assert.Equal($"Ok!\n+{(int)h.Level.ScoreTotal}", h.ScoreMessage);
        h.Frames(10);
        Assert.All(row, b => Assert.True(b.IsDestroyed));
        Assert.Empty(h.World.FindGameObjectsWithTag(BlockTags.ProfessorSleeping));
    }

    [Fact]
    public void A_wrong_answer_costs_the_same_kind_of_amount_and_a_low_score_goes_negative()
    {
        using var h = WithProfessor();
        h.Tap(2, 3);
        // One more than the product is wrong whatever the factors are.
        Type(h, Product(h) + 1);
        h.Press("AcceptButton");
        Assert.False(Quiz(h).IsOpen);
        Assert.InRange(h.Level.ScoreTotal, -249f, -200f);
        Assert.Equal(BlockTags.ProfessorSleeping, h.At(2, 3)!.Tag);
    }

    [Fact]
    public void Digits_erase_and_accept_build_the_answer_and_empty_or_zero_answers_are_ignored()
    {
        using var h = WithProfessor();
        h.Tap(2, 3);
        h.Press("AcceptButton");
        Assert.True(Quiz(h).IsOpen);
        // A zero can be typed but not accepted; with factors from 1 to 9 it is never the right
        // answer.
        h.Press("Key0");
        h.Press("AcceptButton");
        Assert.True(Quiz(h).IsOpen);
        h.Press("EraseKey");
        h.Press("EraseKey"); // on an empty answer: nothing
        // The answer goes 1, 12, 1, 18, so erase takes off the last digit only.
        h.Press("Key1");
        h.Press("Key2");
        h.Press("EraseKey");
        h.Press("Key8");
        Assert.Equal("18", h.Text("ResultText"));
        Assert.NotEqual("", h.Text("CountdownText"));
    }

    [Theory]
    [InlineData("button")]
    [InlineData("escape")]
    public void The_back_key_closes_the_question_with_no_score_change_and_no_sleep(string how)
    {
        using var h = WithProfessor();
        h.Tap(2, 3);
        // The button and the Escape key must end the same way; Escape must close the question
        // without also leaving the level.
        if (how == "button") h.Press("QuizBackButton");
        else { h.World.Input.QueueKeyTap(Key.Escape); h.Frames(2); }
        Assert.False(Quiz(h).IsOpen);
        Assert.Equal(0f, h.Level.ScoreTotal);
        Assert.Equal(BlockTags.Professor, h.At(2, 3)!.Tag);
        Assert.Equal(Quarrant.Game.Progress.SceneNames.LevelScene, h.World.Scenes.ActiveSceneName);
        // Six seconds outlast the five a question gets, so a penalty from the closed question
        // would have shown by now.
        h.RunFor(6);
        Assert.Equal(0f, h.Level.ScoreTotal); // the closed question's countdown ends quietly
    }

    [Fact]
    public void The_keyboard_answers_with_digits_and_enter()
    {
        using var h = WithProfessor();
        h.Tap(2, 3);
        foreach (var ch in Product(h).ToString())
        {
            // The offset from '0' picks the key: '7' gives D0 + 7. It relies on the digit keys
            // being consecutive in the enum.
            h.World.Input.QueueKeyTap(Key.D0 + (ch - '0'));
            h.Frames(1);
        }
        h.World.Input.QueueKeyTap(Key.Enter);
        h.Frames(2);
        Assert.True(Quiz(h)._result);
        Assert.InRange(h.Level.ScoreTotal, 200f, 249f);
    }

    [Fact]
    public void A_question_opened_right_after_a_closed_one_gets_its_own_full_five_seconds()
    {
        using var h = WithProfessor();
        h.Tap(2, 3);
        // The second question opens about 0.7 s after the first. If the first countdown still
        // governed it, it would close after about 4.3 s, below the range checked.
        h.RunFor(0.5);
        h.Press("QuizBackButton");
        h.RunFor(0.2);
        h.Tap(2, 3);
        var quiz = Quiz(h);
        Assert.True(quiz.IsOpen);
        var opened = h.World.Time.TimeAsDouble;
        h.FramesUntil(() => !quiz.IsOpen, 400);
        Assert.InRange(h.World.Time.TimeAsDouble - opened, 4.95, 5.1);
    }

    [Fact]
    public void Professors_that_arrive_while_others_sleep_are_awake_and_sleep_on_their_own_clock()
    {
        using var h = WithProfessor();
        h.Tap(2, 3);
        h.FramesUntil(() => !Quiz(h).IsOpen, 400); // first sleep starts
        var first = h.At(2, 3)!;
        Assert.Equal(BlockTags.ProfessorSleeping, first.Tag);

        h.RunFor(3);
        var second = h.Put(4, 5, "P");
        h.Frames(1);
        h.Tap(4, 5);
        Assert.True(Quiz(h).IsOpen);
        h.FramesUntil(() => !Quiz(h).IsOpen, 400); // second sleep, 8 s after the first
        Assert.Equal(BlockTags.ProfessorSleeping, second.Tag);

        // The first professor has now slept about 5 + 3 + 2.2 = 10.2 s, the second only 2.2 s;
        // eight more seconds bring the second to 10.2 s too.
        h.RunFor(2.2); // the first sleep is over, the second is not
        Assert.Equal(BlockTags.Professor, first.Tag);
        Assert.Equal(BlockTags.ProfessorSleeping, second.Tag);
        h.RunFor(8);
        Assert.Equal(BlockTags.Professor, second.Tag);
    }

    [Fact]
    public void While_a_question_is_open_the_board_ignores_touches_and_the_level_clock_runs_on()
    {
        using var h = WithProfessor();
        h.Tap(2, 3);
        var left = h.Level.timeLeft;
        var block = h.At(0, 0)!;
        h.Drag(0, 0, new System.Numerics.Vector2(60, 0));
        h.RunFor(1);
        // The same block object in the corner cell shows that the drag moved nothing.
        Assert.Same(block, h.At(0, 0));
        Assert.True(h.Level.timeLeft < left - 0.9f);
    }
}
