using Wrecktown.Engine.Diagnostics;

namespace Wrecktown.Framework.Forms;

/// <summary>
/// A named stack of open forms with a depth among the groups. The last opened form is on top. After every change
/// the group walks its forms from the top: each one is told its depth when it changed; a form on top is revealed,
/// the others covered; below a form that pauses covered forms (or all of them while the group itself is paused)
/// forms are paused, the others resumed. Main thread only.
/// </summary>
public sealed class FormGroup
{
    private readonly List<Form> m_Forms = new();
    private readonly List<Form> m_Scratch = new();
    private int m_Depth;
    private bool m_Pause;
    private int m_Version;

    internal FormGroup(string name, int depth, FormGroupHelper helper)
    {
        Name = name;
        Helper = helper;
        m_Depth = depth;
        CallSetDepth();
    }

    public string Name { get; }

    public FormGroupHelper Helper { get; }

    /// <summary>The group's depth; setting it tells the helper and every form.</summary>
    public int Depth
    {
        get => m_Depth;
        set
        {
            if (m_Depth == value)
            {
                return;
            }

            m_Depth = value;
            CallSetDepth();
            Refresh();
        }
    }

    /// <summary>When true every form of the group is paused.</summary>
    public bool Pause
    {
        get => m_Pause;
        set
        {
            if (m_Pause == value)
            {
                return;
            }

            m_Pause = value;
            Refresh();
        }
    }

    public int FormCount => m_Forms.Count;

    /// <summary>The form on top, or null.</summary>
    public Form? CurrentForm => m_Forms.Count > 0 ? m_Forms[0] : null;

    public bool HasForm(int serialId) => GetForm(serialId) != null;

    public bool HasForm(string assetPath) => GetForm(assetPath) != null;

    public Form? GetForm(int serialId)
    {
        foreach (var f in m_Forms)
        {
            if (f.SerialId == serialId)
            {
                return f;
            }
        }

        return null;
    }

    /// <summary>The topmost open form of the asset, or null.</summary>
    public Form? GetForm(string assetPath)
    {
        foreach (var f in m_Forms)
        {
            if (f.AssetPath == assetPath)
            {
                return f;
            }
        }

        return null;
    }

    public void GetForms(string assetPath, List<Form> results)
    {
        foreach (var f in m_Forms)
        {
            if (f.AssetPath == assetPath)
            {
                results.Add(f);
            }
        }
    }

    /// <summary>Every open form, top first.</summary>
    public void GetAllForms(List<Form> results) => results.AddRange(m_Forms);

    internal bool Contains(Form form) => m_Forms.Contains(form);

    internal void Add(Form form)
    {
        form.Paused = false;
        form.Covered = false;
        m_Forms.Insert(0, form);
        m_Version++;
    }

    /// <summary>Takes the form out; a form leaving the stack is covered and paused first.</summary>
    internal void Remove(Form form)
    {
        if (!form.Covered)
        {
            form.Covered = true;
            FormManager.Call(form, static l => l.OnCover(), "OnCover");
        }

        if (!form.Paused)
        {
            form.Paused = true;
            FormManager.Call(form, static l => l.OnPause(), "OnPause");
        }

        m_Forms.Remove(form);
        m_Version++;
    }

    internal void MoveToTop(Form form)
    {
        if (m_Forms.Remove(form))
        {
            m_Forms.Insert(0, form);
            m_Version++;
        }
    }

    internal void Refresh()
    {
        // A hook may open or close forms (and refresh again); walk a snapshot and skip the ones that left.
        var snapshot = m_Forms.ToArray();
        int version = m_Version;
        bool pause = m_Pause;
        bool cover = false;
        int depth = snapshot.Length;
        foreach (var form in snapshot)
        {
            int d = depth--;
            if (!ReferenceEquals(form.Group, this))
            {
                continue;
            }

            if (form.LastGroupDepth != m_Depth || form.LastDepth != d)
            {
                form.DepthInGroup = d;
                form.LastGroupDepth = m_Depth;
                form.LastDepth = d;
                int g = m_Depth;
                FormManager.Call(form, l => l.OnDepthChanged(g, d), "OnDepthChanged");
                if (m_Version != version)
                {
                    // The hook changed the stack; the change refreshed the group itself.
                    return;
                }
            }

            if (pause)
            {
                if (!form.Covered)
                {
                    form.Covered = true;
                    FormManager.Call(form, static l => l.OnCover(), "OnCover");
                    if (m_Version != version)
                    {
                        // The hook changed the stack; the change refreshed the group itself.
                        return;
                    }
                }

                if (!form.Paused)
                {
                    form.Paused = true;
                    FormManager.Call(form, static l => l.OnPause(), "OnPause");
                    if (m_Version != version)
                    {
                        // The hook changed the stack; the change refreshed the group itself.
                        return;
                    }
                }

                continue;
            }

            if (form.Paused)
            {
                form.Paused = false;
                FormManager.Call(form, static l => l.OnResume(), "OnResume");
                if (m_Version != version)
                {
                    // The hook changed the stack; the change refreshed the group itself.
                    return;
                }
            }

            if (form.PauseCoveredForm)
            {
                pause = true;
            }

            if (cover)
            {
                if (!form.Covered)
                {
                    form.Covered = true;
                    FormManager.Call(form, static l => l.OnCover(), "OnCover");
                    if (m_Version != version)
                    {
                        // The hook changed the stack; the change refreshed the group itself.
                        return;
                    }
                }
            }
            else
            {
                if (form.Covered)
                {
                    form.Covered = false;
                    FormManager.Call(form, static l => l.OnReveal(), "OnReveal");
                    if (m_Version != version)
                    {
                        // The hook changed the stack; the change refreshed the group itself.
                        return;
                    }
                }

                cover = true;
            }
        }
    }

    internal void Update(float elapseSeconds, float realElapseSeconds)
    {
        m_Scratch.Clear();
        m_Scratch.AddRange(m_Forms);
        foreach (var form in m_Scratch)
        {
            if (!ReferenceEquals(form.Group, this))
            {
                continue;
            }

            if (form.Paused)
            {
                break;
            }

            try
            {
                form.Logic.OnUpdate(elapseSeconds, realElapseSeconds);
            }
            catch (Exception e)
            {
                Log.Error($"{form.Logic.GetType().Name}.OnUpdate of form '{form.Node.Name}' failed: {e}");
            }
        }

        m_Scratch.Clear();
    }

    private void CallSetDepth()
    {
        try
        {
            Helper.SetDepth(m_Depth);
        }
        catch (Exception e)
        {
            Log.Error($"{Helper.GetType().Name}.SetDepth of form group '{Name}' failed: {e}");
        }
    }
}
