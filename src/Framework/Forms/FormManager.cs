using Wrecktown.Framework.Base;

namespace Wrecktown.Framework.Forms;

/// <summary>Filled in by its own change.</summary>
public sealed class FormManager : FrameworkModule
{
}
