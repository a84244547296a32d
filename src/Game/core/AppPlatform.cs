namespace Wrecktown.Game.Core;

/// <summary>The operating system family the game runs on.</summary>
public enum AppPlatform
{
    Pc = 0,
    Android = 1,
    Ios = 2,
}
