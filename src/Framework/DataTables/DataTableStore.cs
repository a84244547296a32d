using Wrecktown.Engine.Diagnostics;
using Wrecktown.Framework.Base;
using Wrecktown.Framework.Events;
using Wrecktown.Framework.Pooling;
using Wrecktown.Framework.Resources;

namespace Wrecktown.Framework.DataTables;

/// <summary>
/// Holds the data tables by row type and name. A load goes through the asset loader; text assets parse as text
/// tables and byte assets as binary tables; the result is announced on the event hub as
/// <see cref="LoadDataTableSuccessEventArgs"/> or <see cref="LoadDataTableFailureEventArgs"/> carrying the table
/// name and the requester's user data. A table whose rows raise errors is refused whole. Main thread only.
/// </summary>
public sealed class DataTableStore : FrameworkModule
{
    private readonly Dictionary<(Type RowType, string Name), DataTableBase> m_Tables = new();
    private readonly LoadAssetCallbacks m_Callbacks;

    public DataTableStore()
    {
        m_Callbacks = new LoadAssetCallbacks(OnAssetLoaded, OnAssetFailed);
    }

    public override int Priority => ModulePriority.DataTable;

    /// <summary>Number of tables held.</summary>
    public int Count => m_Tables.Count;

    /// <summary>
    /// Starts loading a table of <paramref name="dataRowType"/> rows named <paramref name="nameInType"/> (empty for the
    /// type's main table) from an asset; returns at once. The outcome arrives as an event in a later frame.
    /// </summary>
    public void LoadDataTable(Type dataRowType, string dataTableName, string? nameInType, string dataTableAssetName, int priority, object? userData)
    {
        ArgumentNullException.ThrowIfNull(dataRowType);
        ArgumentException.ThrowIfNullOrEmpty(dataTableName);
        ArgumentException.ThrowIfNullOrEmpty(dataTableAssetName);
        var factory = TableFactory.For(dataRowType);
        var loader = Framework?.GetModule<AssetLoader>()
            ?? throw new InvalidOperationException("Loading a data table needs the asset loader in the framework.");
        var request = new LoadRequest(factory, dataTableName, nameInType ?? string.Empty, userData);
        loader.LoadAsset(dataTableAssetName, priority, m_Callbacks, request);
    }

    /// <summary>Starts loading a table of <typeparamref name="T"/> rows; see the non-generic overload.</summary>
    public void LoadDataTable<T>(string dataTableName, string? nameInType, string dataTableAssetName, int priority, object? userData)
        where T : DataRowBase, new() =>
        LoadDataTable(typeof(T), dataTableName, nameInType, dataTableAssetName, priority, userData);

    /// <summary>
    /// Parses table data (text or bytes) at once and adds the table. Throws <see cref="InvalidDataException"/> when
    /// the data is refused or a table of that type and name exists.
    /// </summary>
    public DataTable<T> CreateDataTable<T>(string dataTableName, string? nameInType, object data)
        where T : DataRowBase, new() => (DataTable<T>)CreateDataTable(typeof(T), dataTableName, nameInType, data);

    /// <summary>The non-generic form of <see cref="CreateDataTable{T}"/>.</summary>
    public DataTableBase CreateDataTable(Type dataRowType, string dataTableName, string? nameInType, object data)
    {
        var factory = TableFactory.For(dataRowType);
        string name = nameInType ?? string.Empty;
        if (m_Tables.ContainsKey((dataRowType, name)))
        {
            throw new InvalidDataException($"Data table '{dataTableName}' already exists.");
        }

        var table = factory.Create(name, dataTableName, data);
        m_Tables.Add((dataRowType, name), table);
        return table;
    }

    /// <summary>The main table of the row type, or null.</summary>
    public DataTable<T>? GetDataTable<T>()
        where T : DataRowBase => GetDataTable<T>(string.Empty);

    /// <summary>The table of the row type with that name inside the type, or null.</summary>
    public DataTable<T>? GetDataTable<T>(string name)
        where T : DataRowBase => m_Tables.TryGetValue((typeof(T), name ?? string.Empty), out var t) ? (DataTable<T>)t : null;

    public DataTableBase? GetDataTable(Type dataRowType, string name) =>
        m_Tables.TryGetValue((dataRowType, name ?? string.Empty), out var t) ? t : null;

    public bool HasDataTable<T>(string name = "")
        where T : DataRowBase => m_Tables.ContainsKey((typeof(T), name ?? string.Empty));

    /// <summary>Every table held.</summary>
    public IReadOnlyList<DataTableBase> GetAllDataTables() => m_Tables.Values.ToArray();

    /// <summary>Removes a table; true when there was one.</summary>
    public bool DestroyDataTable<T>(string name = "")
        where T : DataRowBase => m_Tables.Remove((typeof(T), name ?? string.Empty));

    protected internal override void Shutdown() => m_Tables.Clear();

    private void OnAssetLoaded(string assetPath, object asset, float duration, object? userData)
    {
        var request = (LoadRequest)userData!;
        string? error = null;
        try
        {
            CreateDataTable(request.Factory.RowType, request.DataTableName, request.NameInType, asset);
        }
        catch (Exception e)
        {
            error = e.Message;
        }

        var hub = Framework?.GetModule<EventHub>();
        if (error == null)
        {
            hub?.Fire(this, RecyclePool.Acquire<LoadDataTableSuccessEventArgs>().Fill(request.DataTableName, request.Factory.RowType, assetPath, duration, request.UserData));
        }
        else
        {
            ReportFailure(hub, request, assetPath, error);
        }
    }

    private void OnAssetFailed(string assetPath, string errorMessage, object? userData) =>
        ReportFailure(Framework?.GetModule<EventHub>(), (LoadRequest)userData!, assetPath, errorMessage);

    private void ReportFailure(EventHub? hub, LoadRequest request, string assetPath, string errorMessage)
    {
        // A failure nobody listens to would vanish; then the store says it itself.
        if (hub == null || hub.Count(LoadDataTableFailureEventArgs.EventId) == 0)
        {
            Log.Error($"Data table '{request.DataTableName}' from '{assetPath}' failed to load: {errorMessage}");
        }

        hub?.Fire(this, RecyclePool.Acquire<LoadDataTableFailureEventArgs>().Fill(request.DataTableName, request.Factory.RowType, assetPath, errorMessage, request.UserData));
    }

    private sealed record LoadRequest(TableFactory Factory, string DataTableName, string NameInType, object? UserData);

    /// <summary>Creates tables of one row type without reflection per row.</summary>
    private abstract class TableFactory
    {
        private static readonly Dictionary<Type, TableFactory> s_Factories = new();

        public abstract Type RowType { get; }

        public static TableFactory For(Type rowType)
        {
            ArgumentNullException.ThrowIfNull(rowType);
            lock (s_Factories)
            {
                if (s_Factories.TryGetValue(rowType, out var f))
                {
                    return f;
                }

                if (!typeof(DataRowBase).IsAssignableFrom(rowType) || rowType.IsAbstract || rowType.GetConstructor(Type.EmptyTypes) == null)
                {
                    throw new ArgumentException($"Data row type '{rowType.FullName}' must be a concrete data row with a parameterless constructor.", nameof(rowType));
                }

                f = (TableFactory)Activator.CreateInstance(typeof(TableFactory<>).MakeGenericType(rowType))!;
                s_Factories.Add(rowType, f);
                return f;
            }
        }

        public abstract DataTableBase Create(string name, string fullName, object data);
    }

    private sealed class TableFactory<T> : TableFactory
        where T : DataRowBase, new()
    {
        public override Type RowType => typeof(T);

        public override DataTableBase Create(string name, string fullName, object data) =>
            new DataTable<T>(name, fullName, DataTableParser.Parse<T>(data));
    }
}
