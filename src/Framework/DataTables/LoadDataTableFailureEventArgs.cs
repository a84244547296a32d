/*
 * Carries a failed or refused table load from the table store to the event hub's listeners. The
 * store acquires an instance from the recycle pool, fills it in one call and fires it; Clear puts
 * the properties back to their initial values.
 */
using Wrecktown.Framework.Events;

namespace Wrecktown.Framework.DataTables;

/// <summary>A data table could not be loaded or was refused. Raised queued on the event hub.</summary>
public sealed class LoadDataTableFailureEventArgs : GameEventArgs
{
    /// <summary>
    /// The store counts the listeners under this id and logs the error itself when there are none.
    /// </summary>
    public static readonly int EventId = EventIdAllocator.Next();

    public override int Id => EventId;

    public string DataTableName { get; private set; } = string.Empty;

    public Type? DataRowType { get; private set; }

    public string DataTableAssetName { get; private set; } = string.Empty;

    public string ErrorMessage { get; private set; } = string.Empty;

    public object? UserData { get; private set; }

    public LoadDataTableFailureEventArgs Fill(string dataTableName, Type dataRowType, string dataTableAssetName, string errorMessage, object? userData)
    {
        DataTableName = dataTableName;
        DataRowType = dataRowType;
        DataTableAssetName = dataTableAssetName;
        ErrorMessage = errorMessage;
        UserData = userData;
        return this;
    }

    /// <summary>
    /// Also drops the references to the row type and the requester's object, so a pooled instance
    /// does not keep them alive.
    /// </summary>
    public override void Clear()
    {
        DataTableName = string.Empty;
        DataRowType = null;
        DataTableAssetName = string.Empty;
        ErrorMessage = string.Empty;
        UserData = null;
    }
}
