/*
 * Supplies the Priority numbers by which FrameworkBase sorts modules, ascending for updates and
 * backwards for shutdown, so of these Procedure (70) updates last and shuts down first.
 */
namespace Wrecktown.Framework.Base;

/// <summary>The fixed update order of the framework's modules.</summary>
public static class ModulePriority
{
    public const int EventHub = 0;
    public const int Resource = 10;
    public const int DataTable = 20;
    public const int Config = 21;
    public const int Localization = 22;
    public const int Setting = 23;
    public const int DataNode = 24;
    public const int Sound = 30;
    public const int Entity = 40;
    public const int Scene = 50;
    public const int UI = 60;
    public const int Procedure = 70;
}
