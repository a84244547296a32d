using System.Numerics;
using Wrecktown.Engine.Diagnostics;
using Wrecktown.Engine.Scene;
using Wrecktown.Framework.Base;
using Wrecktown.Framework.Events;
using Wrecktown.Framework.Pooling;
using Wrecktown.Framework.Resources;

namespace Wrecktown.Framework.Forms;

/// <summary>
/// Screen forms: named groups stacked by depth, forms opened from layout assets into a group and stacked there.
/// Each asset's layout is loaded once (through <see cref="AssetSource"/>) and instantiated under its group's
/// node; a closed instance is kept and reused by the next opening of the same asset, so a single-instance form
/// is created once. Opening returns a serial id at once; the form opens when its layout is there (in the same
/// call for a reused instance, in a later frame for a first load), then the success or failure event is queued
/// on the event hub with the caller's user data. Updated every frame after the event hub and before the
/// procedures. Main thread only.
/// </summary>
public sealed class FormManager : FrameworkModule
{
    private readonly Dictionary<string, FormGroup> m_Groups = new(StringComparer.Ordinal);
    private readonly List<FormGroup> m_GroupList = new();
    private readonly Dictionary<int, string> m_Loading = new();
    private readonly HashSet<int> m_ReleaseOnLoad = new();
    private readonly Dictionary<string, SceneNode> m_Templates = new(StringComparer.Ordinal);
    private readonly Dictionary<string, List<Form>> m_Instances = new(StringComparer.Ordinal);
    private readonly FormAssetLoaded m_OnLoaded;
    private readonly FormAssetFailed m_OnFailed;
    private SceneNode? m_InstanceRoot;
    private int m_Serial;
    private bool m_IsShutdown;

    public FormManager(IFormAssetSource? assetSource = null)
    {
        AssetSource = assetSource;
        m_OnLoaded = OnAssetLoaded;
        m_OnFailed = OnAssetFailed;
    }

    public override int Priority => ModulePriority.UI;

    /// <summary>Where layouts come from; the framework's asset loader when left unset.</summary>
    public IFormAssetSource? AssetSource { get; set; }

    /// <summary>The node the group nodes hang under: "UI Form Instances" beside the framework.</summary>
    public SceneNode InstanceRoot
    {
        get
        {
            if (m_InstanceRoot == null || m_InstanceRoot.IsDestroyed)
            {
                m_InstanceRoot = Framework.Node.FindChild("UI Form Instances") ?? Framework.Node.CreateChild("UI Form Instances");
            }

            return m_InstanceRoot;
        }
    }

    public int GroupCount => m_GroupList.Count;

    public IReadOnlyList<FormGroup> Groups => m_GroupList;

    /// <summary>Forms whose layout is still loading.</summary>
    public int LoadingCount => m_Loading.Count;

    public bool HasGroup(string name) => m_Groups.ContainsKey(name);

    public FormGroup? GetGroup(string name) => m_Groups.TryGetValue(name, out var g) ? g : null;

    /// <summary>
    /// Adds a group. Its helper's node is placed under <see cref="InstanceRoot"/> when it has no parent yet.
    /// False when a group of that name exists.
    /// </summary>
    public bool AddGroup(string name, int depth, FormGroupHelper helper)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        ArgumentNullException.ThrowIfNull(helper);
        if (m_Groups.ContainsKey(name))
        {
            return false;
        }

        if (helper.Node.Parent == null && helper.Node.Scene == null)
        {
            helper.Node.SetParent(InstanceRoot, false);
        }

        var group = new FormGroup(name, depth, helper);
        m_Groups[name] = group;
        m_GroupList.Add(group);
        return true;
    }

    /// <summary>
    /// Opens the form of an asset in a group and returns the serial id of this opening. With
    /// <paramref name="pauseCoveredForm"/>, forms below it in the group are paused while it is open.
    /// </summary>
    public int OpenForm(string assetPath, string groupName, int priority = 0, bool pauseCoveredForm = false, object? userData = null)
    {
        int serial = ++m_Serial;
        var group = GetGroup(groupName);
        if (group == null)
        {
            Fail(serial, assetPath, groupName, pauseCoveredForm, $"Form group '{groupName}' does not exist.", userData);
            return serial;
        }

        var free = TakeFreeInstance(assetPath);
        if (free != null)
        {
            Open(free, serial, group, pauseCoveredForm, isNewInstance: false, 0f, userData);
            return serial;
        }

        if (m_Templates.TryGetValue(assetPath, out var template))
        {
            var created = CreateInstance(assetPath, template, group, serial, pauseCoveredForm, userData);
            if (created != null)
            {
                Open(created, serial, group, pauseCoveredForm, isNewInstance: true, 0f, userData);
            }

            return serial;
        }

        if (AssetSource == null && Framework.GetModule<AssetLoader>() is { } loader)
        {
            AssetSource = new AssetLoaderFormSource(loader);
        }

        if (AssetSource == null)
        {
            Fail(serial, assetPath, groupName, pauseCoveredForm, "No asset source to load forms from.", userData);
            return serial;
        }

        m_Loading[serial] = assetPath;
        AssetSource.LoadFormAsset(assetPath, priority, m_OnLoaded, m_OnFailed, new OpenRequest(serial, group, pauseCoveredForm, userData));
        return serial;
    }

    public bool IsLoadingForm(int serialId) => m_Loading.ContainsKey(serialId);

    public bool IsLoadingForm(string assetPath) => m_Loading.ContainsValue(assetPath);

    public bool HasForm(int serialId) => GetForm(serialId) != null;

    public bool HasForm(string assetPath) => GetForm(assetPath) != null;

    /// <summary>The open form of the serial id, or null.</summary>
    public Form? GetForm(int serialId)
    {
        foreach (var g in m_GroupList)
        {
            var f = g.GetForm(serialId);
            if (f != null)
            {
                return f;
            }
        }

        return null;
    }

    /// <summary>An open form of the asset (the topmost in the first group holding one), or null.</summary>
    public Form? GetForm(string assetPath)
    {
        foreach (var g in m_GroupList)
        {
            var f = g.GetForm(assetPath);
            if (f != null)
            {
                return f;
            }
        }

        return null;
    }

    /// <summary>Every open form of the asset.</summary>
    public void GetForms(string assetPath, List<Form> results)
    {
        foreach (var g in m_GroupList)
        {
            g.GetForms(assetPath, results);
        }
    }

    /// <summary>Closes the form of the serial id at once; a form still loading is dropped when it arrives.</summary>
    public void CloseForm(int serialId, object? userData = null)
    {
        if (m_Loading.Remove(serialId))
        {
            m_ReleaseOnLoad.Add(serialId);
            return;
        }

        var form = GetForm(serialId);
        if (form == null)
        {
            Log.Warning($"Can not close form '{serialId}': it is not open.");
            return;
        }

        CloseForm(form, userData);
    }

    /// <summary>Closes an open form at once: it leaves its group and its close hook runs.</summary>
    public void CloseForm(Form form, object? userData = null)
    {
        ArgumentNullException.ThrowIfNull(form);
        var group = form.Group;
        if (group == null || !group.Contains(form))
        {
            Log.Warning($"Can not close form '{form.Node.Name}': it is not open.");
            return;
        }

        group.Remove(form);
        form.Group = null;
        Call(form, l => l.OnClose(m_IsShutdown, userData), "OnClose");
        group.Refresh();
        if (!m_IsShutdown)
        {
            Call(form, static l => l.OnRecycle(), "OnRecycle");
        }
    }

    /// <summary>Closes the form that carries <paramref name="logic"/>, at once.</summary>
    public void CloseForm(FormLogic logic, object? userData = null)
    {
        if (logic.Form == null)
        {
            Log.Warning($"Can not close form '{logic.Name}': the form manager does not know it.");
            return;
        }

        CloseForm(logic.Form, userData);
    }

    public void CloseAllLoadedForms(object? userData = null)
    {
        var open = new List<Form>();
        foreach (var g in m_GroupList)
        {
            g.GetAllForms(open);
        }

        foreach (var f in open)
        {
            if (f.IsOpen)
            {
                CloseForm(f, userData);
            }
        }
    }

    public void CloseAllLoadingForms()
    {
        foreach (var serial in m_Loading.Keys)
        {
            m_ReleaseOnLoad.Add(serial);
        }

        m_Loading.Clear();
    }

    /// <summary>Brings an open form to the top of its group.</summary>
    public void RefocusForm(Form form, object? userData = null)
    {
        var group = form.Group;
        if (group == null)
        {
            Log.Warning($"Can not refocus form '{form.Node.Name}': it is not open.");
            return;
        }

        group.MoveToTop(form);
        Call(form, l => l.OnRefocus(userData), "OnRefocus");
        group.Refresh();
    }

    /// <summary>Runs a hook of a form's logic; a hook that throws is logged and the manager goes on.</summary>
    internal static void Call(Form form, Action<FormLogic> hook, string name)
    {
        try
        {
            hook(form.Logic);
        }
        catch (Exception e)
        {
            Log.Error($"{form.Logic.GetType().Name}.{name} of form '{form.Node.Name}' failed: {e}");
        }
    }

    protected internal override void Update(float elapseSeconds, float realElapseSeconds)
    {
        for (int i = 0; i < m_GroupList.Count; i++)
        {
            m_GroupList[i].Update(elapseSeconds, realElapseSeconds);
        }
    }

    protected internal override void Shutdown()
    {
        m_IsShutdown = true;
        CloseAllLoadedForms();
        CloseAllLoadingForms();
    }

    private Form? TakeFreeInstance(string assetPath)
    {
        if (!m_Instances.TryGetValue(assetPath, out var list))
        {
            return null;
        }

        foreach (var f in list)
        {
            if (!f.IsOpen && !f.Node.IsDestroyed && f.Logic is { IsDestroyed: false })
            {
                return f;
            }
        }

        return null;
    }

    private Form? CreateInstance(string assetPath, SceneNode template, FormGroup group, int serial, bool pause, object? userData)
    {
        var node = Framework.Engine.Scenes.Instantiate(template, Vector3.Zero, Quaternion.Identity, group.Helper.Node);
        var logic = node.GetBehaviour<FormLogic>();
        if (logic == null)
        {
            Framework.Engine.Scenes.Destroy(node);
            Fail(serial, assetPath, group.Name, pause, $"Form layout '{assetPath}' has no form logic on its root node.", userData);
            return null;
        }

        var form = new Form(this, assetPath, node, logic);
        if (!m_Instances.TryGetValue(assetPath, out var list))
        {
            list = new List<Form>();
            m_Instances[assetPath] = list;
        }

        list.Add(form);
        return form;
    }

    private void Open(Form form, int serial, FormGroup group, bool pause, bool isNewInstance, float duration, object? userData)
    {
        form.SerialId = serial;
        form.PauseCoveredForm = pause;
        form.LastGroupDepth = int.MinValue;
        form.LastDepth = int.MinValue;
        if (isNewInstance)
        {
            Call(form, l => l.OnInit(userData), "OnInit");
        }

        form.Group = group;
        group.Add(form);
        Call(form, l => l.OnOpen(userData), "OnOpen");
        group.Refresh();

        var e = RecyclePool.Acquire<OpenFormSuccessEventArgs>();
        e.Form = form;
        e.Duration = duration;
        e.UserData = userData;
        FireEvent(e);
    }

    private void OnAssetLoaded(string assetPath, object asset, float duration, object? userData)
    {
        if (userData is not OpenRequest request)
        {
            return;
        }

        if (m_ReleaseOnLoad.Remove(request.Serial))
        {
            if (asset is SceneNode dropped)
            {
                m_Templates.TryAdd(assetPath, dropped);
            }

            return;
        }

        m_Loading.Remove(request.Serial);
        if (asset is not SceneNode template)
        {
            Fail(request.Serial, assetPath, request.Group.Name, request.Pause, $"Asset '{assetPath}' is not a form layout.", request.UserData);
            return;
        }

        m_Templates[assetPath] = template;
        var form = CreateInstance(assetPath, template, request.Group, request.Serial, request.Pause, request.UserData);
        if (form != null)
        {
            Open(form, request.Serial, request.Group, request.Pause, isNewInstance: true, duration, request.UserData);
        }
    }

    private void OnAssetFailed(string assetPath, string errorMessage, object? userData)
    {
        if (userData is not OpenRequest request)
        {
            return;
        }

        if (m_ReleaseOnLoad.Remove(request.Serial))
        {
            return;
        }

        m_Loading.Remove(request.Serial);
        Fail(request.Serial, assetPath, request.Group.Name, request.Pause, errorMessage, request.UserData);
    }

    private void Fail(int serial, string assetPath, string groupName, bool pause, string message, object? userData)
    {
        Log.Error($"Open form failure, asset '{assetPath}', group '{groupName}': {message}");
        var e = RecyclePool.Acquire<OpenFormFailureEventArgs>();
        e.SerialId = serial;
        e.AssetPath = assetPath;
        e.GroupName = groupName;
        e.PauseCoveredForm = pause;
        e.ErrorMessage = message;
        e.UserData = userData;
        FireEvent(e);
    }

    private void FireEvent(GameEventArgs e)
    {
        var hub = Framework.GetModule<EventHub>();
        if (hub == null)
        {
            RecyclePool.Release(e);
            return;
        }

        hub.Fire(this, e);
    }

    private sealed record OpenRequest(int Serial, FormGroup Group, bool Pause, object? UserData);
}
