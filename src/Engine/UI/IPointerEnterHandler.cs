namespace Wrecktown.Engine.UI;

/// <summary>A behaviour told when the pointer moves onto the node or one of its descendants. Called in the UI pointer step of the frame.</summary>
public interface IPointerEnterHandler
{
    void OnPointerEnter(PointerEventData eventData);
}
