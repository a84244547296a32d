namespace Wrecktown.Engine.Collections;

/// <summary>An item that remembers its index in a <see cref="SlotList{T}"/>; -1 while in none.</summary>
internal interface ISlotted
{
    int SlotIndex { get; set; }
}
