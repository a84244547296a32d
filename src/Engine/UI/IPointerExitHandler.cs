namespace Wrecktown.Engine.UI;

/// <summary>A behaviour told when the pointer leaves the node and all its descendants. Called in the UI pointer step of the frame.</summary>
public interface IPointerExitHandler
{
    void OnPointerExit(PointerEventData eventData);
}
