namespace Quarrant.Game.Platform;

/// <summary>
/// One reward of the timed rewards, as the settings file lists it: what it is ("Coins", "Bombs",
/// "ExtraTime 15 secs", "ExtraTime 30 secs", compared exactly) and how many of it.
/// </summary>
public sealed record TimedRewardSetting(string Unit, int Reward);
