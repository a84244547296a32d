/*
 * Records pointer events as "node.event" text in a journal, with the button added for down, up and
 * click, and keeps the results of the Poke operations, which button bindings call by name.
 */
using Wrecktown.Engine.Scene;
using Wrecktown.Engine.UI;

namespace Wrecktown.Engine.Tests.UI;

/// <summary>Writes every pointer event it gets into a shared journal.</summary>
public sealed class PointerProbe : Behaviour, IPointerEnterHandler, IPointerExitHandler, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler
{
    /// <summary>
    /// Each probe starts with its own list. Tests assign one list to several probes to check the
    /// order of events across nodes.
    /// </summary>
    public List<string> Journal { get; set; } = new();

    public void OnPointerEnter(PointerEventData eventData) => Journal.Add(Node.Name + ".enter");

    public void OnPointerExit(PointerEventData eventData) => Journal.Add(Node.Name + ".exit");

    public void OnPointerDown(PointerEventData eventData) => Journal.Add($"{Node.Name}.down.{eventData.Button}");

    public void OnPointerUp(PointerEventData eventData) => Journal.Add($"{Node.Name}.up.{eventData.Button}");

    public void OnPointerClick(PointerEventData eventData) => Journal.Add($"{Node.Name}.click.{eventData.Button}");

    /// <summary>
    /// Counts Poke alone; the other two operations store their latest argument instead.
    /// </summary>
    public int Calls { get; private set; }

    public int LastValue { get; private set; }

    public string? LastText { get; private set; }

    public void Poke() => Calls++;

    public void PokeWith(int value) => LastValue = value;

    public void PokeText(string text) => LastText = text;
}
