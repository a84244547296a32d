namespace Wrecktown.Game.Play;

/// <summary>One skill of the catalogue: its identifier, templates, use, cooldown and whether it starts unlocked.</summary>
/// <param name="Identifier">Button name, unlock flag key, reward name and template tag.</param>
/// <param name="Templates">Object templates the play screen spawns for it.</param>
/// <param name="Use">Tap or hold.</param>
/// <param name="Cooldown">Shared cooldown after a tap use, in seconds; 0 for hold skills.</param>
/// <param name="UnlockedAtStart">Set true each time the play screen opens.</param>
public sealed record SkillInfo(string Identifier, IReadOnlyList<string> Templates, SkillUse Use, float Cooldown, bool UnlockedAtStart);
