using Wrecktown.Engine.Diagnostics;
using Wrecktown.Engine.Scene;
using Wrecktown.Framework.Base;

namespace Wrecktown.Framework.Entities;

/// <summary>
/// Entities: nodes shown from object templates under named groups, each known by an id. Groups live under the
/// framework's node in the start-up scene, so entities outlast scene changes until they are hidden; the scene
/// change hides them all. Hiding deactivates the node at once and destroys it at the end of the frame; hiding
/// an entity that is still loading drops it when its template arrives. Main thread only.
/// </summary>
public sealed class EntityRegistry : FrameworkModule
{
    /// <summary>Name of the node under the framework's node that holds the groups.</summary>
    public const string RootName = "Entities";

    private readonly Dictionary<string, EntityGroup> m_Groups = new(StringComparer.Ordinal);
    private readonly Dictionary<int, Entity> m_ById = new();
    private readonly List<Entity> m_Loaded = new();
    private readonly List<Entity> m_Loading = new();
    private SceneNode? m_Root;
    private bool m_ShutDown;

    /// <summary>A registry that loads templates by asset name through <paramref name="templates"/>, if given.</summary>
    public EntityRegistry(IEntityTemplateSource? templates = null)
    {
        TemplateSource = templates;
    }

    public override int Priority => ModulePriority.Entity;

    /// <summary>Serves templates for <see cref="ShowEntity(int, string, string, object?)"/>.</summary>
    public IEntityTemplateSource? TemplateSource { get; set; }

    /// <summary>Shown entities (not those loading).</summary>
    public int EntityCount => m_Loaded.Count;

    /// <summary>Entities whose template is still loading.</summary>
    public int LoadingEntityCount => m_Loading.Count;

    /// <summary>Adds a group; its root node is created under the framework's node.</summary>
    public EntityGroup AddEntityGroup(string groupName)
    {
        ArgumentException.ThrowIfNullOrEmpty(groupName);
        if (m_Groups.ContainsKey(groupName))
        {
            throw new InvalidOperationException($"Entity group '{groupName}' already exists.");
        }

        m_Root ??= Framework.Node.CreateChild(RootName);
        var group = new EntityGroup(groupName, m_Root.CreateChild("Entity Group - " + groupName));
        m_Groups.Add(groupName, group);
        return group;
    }

    public bool HasEntityGroup(string groupName) => m_Groups.ContainsKey(groupName);

    public EntityGroup? GetEntityGroup(string groupName) => m_Groups.GetValueOrDefault(groupName);

    /// <summary>Shows a copy of <paramref name="template"/> under the group at once.</summary>
    public Entity ShowEntity(int entityId, SceneNode template, string groupName, object? userData = null)
    {
        ArgumentNullException.ThrowIfNull(template);
        var entity = Begin(entityId, template.Name, groupName, userData);
        Place(entity, template);
        return entity;
    }

    /// <summary>
    /// Shows the template <paramref name="assetName"/> from <see cref="TemplateSource"/> under the group: the entity is
    /// loading until the template arrives. A failed load logs an error and drops the entity.
    /// </summary>
    public Entity ShowEntity(int entityId, string assetName, string groupName, object? userData = null)
    {
        ArgumentException.ThrowIfNullOrEmpty(assetName);
        var source = TemplateSource ?? throw new InvalidOperationException("The entity registry has no template source.");
        var entity = Begin(entityId, assetName, groupName, userData);
        m_Loading.Add(entity);
        source.LoadTemplate(assetName, template => OnTemplateLoaded(entity, template), error => OnTemplateFailed(entity, error));
        return entity;
    }

    /// <summary>True when an entity of that id is shown (not loading).</summary>
    public bool HasEntity(int entityId) =>
        m_ById.TryGetValue(entityId, out var e) && e.Node != null && !IsGone(e);

    /// <summary>True while the entity of that id is loading.</summary>
    public bool IsLoadingEntity(int entityId) => m_ById.TryGetValue(entityId, out var e) && e.IsLoading;

    /// <summary>The shown or loading entity of that id, or null.</summary>
    public Entity? GetEntity(int entityId) =>
        m_ById.TryGetValue(entityId, out var e) && !IsGone(e) ? e : null;

    /// <summary>Every shown entity, in the order shown.</summary>
    public Entity[] GetAllLoadedEntities()
    {
        Prune();
        return [.. m_Loaded];
    }

    /// <summary>Adds every shown entity to <paramref name="results"/>, in the order shown.</summary>
    public void GetAllLoadedEntities(List<Entity> results)
    {
        Prune();
        results.AddRange(m_Loaded);
    }

    /// <summary>The ids of the entities still loading.</summary>
    public int[] GetAllLoadingEntityIds() => m_Loading.Select(e => e.Id).ToArray();

    /// <summary>Hides the entity of that id, shown or loading; false when there is none.</summary>
    public bool HideEntity(int entityId)
    {
        if (!m_ById.TryGetValue(entityId, out var entity))
        {
            return false;
        }

        Hide(entity);
        return true;
    }

    /// <summary>Hides the entity, shown or loading.</summary>
    public void HideEntity(Entity entity)
    {
        ArgumentNullException.ThrowIfNull(entity);
        if (m_ById.TryGetValue(entity.Id, out var known) && ReferenceEquals(known, entity))
        {
            Hide(entity);
        }
    }

    /// <summary>Drops every entity still loading: its template is not shown when it arrives.</summary>
    public void HideAllLoadingEntities()
    {
        for (int i = m_Loading.Count - 1; i >= 0; i--)
        {
            Hide(m_Loading[i]);
        }
    }

    /// <summary>Hides every shown entity.</summary>
    public void HideAllLoadedEntities()
    {
        for (int i = m_Loaded.Count - 1; i >= 0; i--)
        {
            Hide(m_Loaded[i]);
        }
    }

    /// <summary>Forgets entities whose node was destroyed by someone else.</summary>
    protected internal override void Update(float elapseSeconds, float realElapseSeconds) => Prune();

    protected internal override void Shutdown()
    {
        HideAllLoadingEntities();
        HideAllLoadedEntities();
        m_ShutDown = true;
    }

    private static bool IsGone(Entity e) => e.IsHidden || (e.Node != null && e.Node.IsDestroyed);

    private Entity Begin(int entityId, string assetName, string groupName, object? userData)
    {
        if (m_ShutDown)
        {
            throw new InvalidOperationException("The entity registry has shut down.");
        }

        if (!m_Groups.TryGetValue(groupName, out var group))
        {
            throw new ArgumentException($"Entity group '{groupName}' does not exist.", nameof(groupName));
        }

        Prune();
        if (m_ById.ContainsKey(entityId))
        {
            throw new InvalidOperationException($"Entity '{entityId}' is already shown or loading.");
        }

        var entity = new Entity(entityId, assetName, group, userData);
        m_ById.Add(entityId, entity);
        return entity;
    }

    private void Place(Entity entity, SceneNode template)
    {
        var root = entity.Group.Root;
        var engine = root.Engine ?? throw new InvalidOperationException("The entity registry is not in a live scene.");
        entity.Node = engine.Scenes.Instantiate(template, template.LocalPosition, template.LocalRotation, root);
        m_Loaded.Add(entity);
    }

    private void OnTemplateLoaded(Entity entity, SceneNode template)
    {
        if (!m_Loading.Remove(entity))
        {
            // Hidden while loading, or the registry shut down meanwhile.
            return;
        }

        Place(entity, template);
    }

    private void OnTemplateFailed(Entity entity, string error)
    {
        if (!m_Loading.Remove(entity))
        {
            return;
        }

        Forget(entity);
        Log.Error($"Can not show entity '{entity.Id}' from '{entity.AssetName}': {error}");
    }

    private void Hide(Entity entity)
    {
        if (entity.Node == null)
        {
            m_Loading.Remove(entity);
        }
        else
        {
            m_Loaded.Remove(entity);
            var node = entity.Node;
            if (!node.IsDestroyed)
            {
                node.SetActive(false);
                node.Engine?.Scenes.Destroy(node);
            }
        }

        Forget(entity);
    }

    private void Forget(Entity entity)
    {
        entity.IsHidden = true;
        if (m_ById.TryGetValue(entity.Id, out var known) && ReferenceEquals(known, entity))
        {
            m_ById.Remove(entity.Id);
        }
    }

    private void Prune()
    {
        for (int i = m_Loaded.Count - 1; i >= 0; i--)
        {
            var e = m_Loaded[i];
            if (e.Node!.IsDestroyed)
            {
                m_Loaded.RemoveAt(i);
                Forget(e);
            }
        }
    }
}
