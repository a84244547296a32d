using Wrecktown.Framework.Events;

namespace Wrecktown.Framework.DataTables;

/// <summary>A data table has loaded and is in the store. Raised queued on the event hub.</summary>
public sealed class LoadDataTableSuccessEventArgs : GameEventArgs
{
    public static readonly int EventId = EventIdAllocator.Next();

    public override int Id => EventId;

    /// <summary>The name the table was loaded under.</summary>
    public string DataTableName { get; private set; } = string.Empty;

    public Type? DataRowType { get; private set; }

    public string DataTableAssetName { get; private set; } = string.Empty;

    /// <summary>Seconds from the request to the loaded asset.</summary>
    public float Duration { get; private set; }

    /// <summary>What the requester passed; results are told apart by it.</summary>
    public object? UserData { get; private set; }

    public LoadDataTableSuccessEventArgs Fill(string dataTableName, Type dataRowType, string dataTableAssetName, float duration, object? userData)
    {
        DataTableName = dataTableName;
        DataRowType = dataRowType;
        DataTableAssetName = dataTableAssetName;
        Duration = duration;
        UserData = userData;
        return this;
    }

    public override void Clear()
    {
        DataTableName = string.Empty;
        DataRowType = null;
        DataTableAssetName = string.Empty;
        Duration = 0;
        UserData = null;
    }
}
