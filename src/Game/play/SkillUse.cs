namespace Wrecktown.Game.Play;

/// <summary>How a skill is used: once per press (tap) or every frame while held (hold).</summary>
public enum SkillUse
{
    Tap,
    Hold,
}
