using Quarrant.Engine;
using Quarrant.Game.Screens;
using Quarrant.Game.Storage;

namespace Quarrant.Game.Progress;

/// <summary>
/// Which replay the replay screen plays, and where the player goes when it is over: back to the screen it
/// was opened from (the results come back showing their result without keeping it again), or out of the
/// game for a replay the command line asked for. One a run.
/// </summary>
public sealed class ReplayTheatre
{
    /// <summary>The run's theatre.</summary>
    public static ReplayTheatre Of(World world) => world.Services.GetOrAdd<ReplayTheatre>();

    private long? _review;

    /// <summary>The replay the replay screen plays (none: nothing to watch).</summary>
    public Replay? Showing { get; private set; }
    /// <summary>Its id among the kept replays (0 for one from a file).</summary>
    public long ShowingId { get; private set; }
    /// <summary>The screen to go back to.</summary>
    public string ReturnTo { get; private set; } = SceneNames.MainScene;
    /// <summary>The game ends when the replay does (a replay the command line named).</summary>
    public bool QuitWhenDone { get; private set; }
    /// <summary>No one watches (a run without a window): the replay plays as fast as it can.</summary>
    public bool Unwatched { get; private set; }
    /// <summary>Why the last replay asked for could not be shown, if it could not.</summary>
    public string? Refusal { get; private set; }

    /// <summary>Plays a kept replay; false (and <see cref="Refusal"/> says why) when it is gone, damaged or was recorded by another version.</summary>
    public bool WatchKept(World world, long id, string returnTo)
    {
        var record = world.Services.Get<IPlayRecords>()?.Replay(id);
        if (record == null)
        {
            Refusal = "That replay is no longer kept.";
            Services.PlayerNotices.Install(world).Post(Refusal);
            return false;
        }
        Replay replay;
        try
        {
            replay = ReplayCodec.Decode(record.Body, world.Application.Version);
        }
        catch (ReplayRefused e)
        {
            // Said to the player where the button was pressed; the screen stays as it is.
            Refusal = ReplayCodec.ReadHeader(record.Body) is { } header && (header.Format != ReplayCodec.FormatVersion || header.GameVersion != world.Application.Version)
                ? "This replay was made by another\nversion of the game and cannot be shown."
                : "This replay is damaged\nand cannot be shown.";
            world.Log.Line("Replay " + id + " cannot be played: " + e.Message + ".");
            Services.PlayerNotices.Install(world).Post(Refusal);
            return false;
        }
        Watch(world, replay, returnTo, id);
        return true;
    }

    /// <summary>Opens the replay screen on <paramref name="replay"/>; it comes back to <paramref name="returnTo"/>.</summary>
    public void Watch(World world, Replay replay, string returnTo, long id = 0)
    {
        ArgumentNullException.ThrowIfNull(replay);
        Refusal = null;
        Showing = replay;
        ShowingId = id;
        ReturnTo = returnTo;
        SceneController.LoadLevel(world, SceneNames.ReplayScene, 0f);
    }

    /// <summary>Makes <paramref name="replay"/> the one the first screen plays, ending the game when it ends (the command line's --replay).</summary>
    public void Present(Replay replay, bool unwatched)
    {
        Showing = replay;
        ShowingId = 0;
        QuitWhenDone = true;
        Unwatched = unwatched;
    }

    /// <summary>The replay screen is done: back where it was opened from, or out of the game.</summary>
    public void Done(World world)
    {
        var id = ShowingId;
        Showing = null;
        if (QuitWhenDone)
        {
            world.Application.Quit();
            return;
        }
        if (ReturnTo == SceneNames.LevelCompletedScene) _review = id;
        SceneController.LoadLevel(world, ReturnTo, 0f);
    }

    /// <summary>Once, for the results screen: the replay it showed before its replay was watched, when it comes back from one.</summary>
    public long? TakeReview()
    {
        var review = _review;
        _review = null;
        return review;
    }
}
