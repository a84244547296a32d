using Wrecktown.Engine.Scene;

namespace Wrecktown.Engine.UI;

/// <summary>
/// One binding authored in a layout: the operation of <see cref="Target"/> named <see cref="Method"/>, called with
/// no argument, one int or one string.
/// </summary>
public readonly record struct UIAction(Behaviour? Target, string Method, UIActionArgument Argument = UIActionArgument.None, int IntValue = 0, string? StringValue = null);
