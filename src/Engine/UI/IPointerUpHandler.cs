namespace Wrecktown.Engine.UI;

/// <summary>A behaviour told when a button that went down over the node goes up, wherever the pointer is. Called in the UI pointer step of the frame.</summary>
public interface IPointerUpHandler
{
    void OnPointerUp(PointerEventData eventData);
}
