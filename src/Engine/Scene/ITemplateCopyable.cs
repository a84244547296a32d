namespace Wrecktown.Engine.Scene;

/// <summary>
/// A field value of a behaviour that a template copy must not share (for example a list of click bindings whose
/// targets live in the copied tree). The copier asks it for its own copy and hands it the remapping of nodes and
/// behaviours: references inside the copied tree map to their copies, anything else maps to itself.
/// </summary>
public interface ITemplateCopyable
{
    /// <summary>A copy for the new tree; called on the main thread while a template is instantiated.</summary>
    object CopyForTemplate(Func<object, object> remap);

    /// <summary>
    /// Makes this (a destroyed copy's own value) what <see cref="CopyForTemplate"/> of <paramref name="source"/> would
    /// give, without new objects; false when it cannot (the copy is then made anew).
    /// </summary>
    bool FillFromTemplate(object source, Func<object, object> remap) => false;
}
