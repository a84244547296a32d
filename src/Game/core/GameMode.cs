namespace Wrecktown.Game.Core;

/// <summary>Game modes; only the normal one exists.</summary>
public enum GameMode : byte
{
    Normal = 0,
}
