namespace Quarrant.Game.Progress;

/// <summary>The ad settings a level run depends on: the opening video's length, whether videos are offered, and their test mark.</summary>
public readonly record struct ReplayAds(float VideoSeconds, bool NeverReady, bool TestMode);
