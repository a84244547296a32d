namespace Wrecktown.Game.Platform;

/// <summary>What a reward name unlocks, and so which event it fires.</summary>
public enum RewardKind
{
    /// <summary>A skill: flag, then <c>EventLockedSkill</c>.</summary>
    Skill,

    /// <summary>A city: flag, then <c>EventUnlockCity</c>.</summary>
    City,

    /// <summary>A weather: flag, then <c>EventUnLockWeather</c>.</summary>
    Weather,

    /// <summary>A backdrop: flag, then <c>EventUnLockBG</c>.</summary>
    Backdrop,

    /// <summary>The city reset: no flag, <c>EventOpenReset</c>.</summary>
    Reset,
}
