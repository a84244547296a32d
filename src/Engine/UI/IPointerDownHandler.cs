namespace Wrecktown.Engine.UI;

/// <summary>A behaviour told when a button goes down over the node (the nearest handler from the topmost element up). Called in the UI pointer step of the frame.</summary>
public interface IPointerDownHandler
{
    void OnPointerDown(PointerEventData eventData);
}
