using System.Reflection;
using Wrecktown.Engine.Diagnostics;
using Wrecktown.Engine.Scene;
using Wrecktown.Framework.Resources;
using Wrecktown.Game.Core;

namespace Wrecktown.Game.Content.Disasters;

/// <summary>
/// The disasters' object templates, one builder each, registered with the asset catalogue under
/// <see cref="AssetUtility.GetTemplateAsset"/> of their name. The play screen's layout takes its template fields
/// from here by the same names. A template lives outside every scene; the play screen copies it.
/// </summary>
public static class DisasterTemplates
{
    /// <summary>The template assets built here, by asset name (the name of the play screen's field).</summary>
    public static readonly IReadOnlyList<(string Name, Func<SceneNode> Build)> All =
    [
        (DaodanTemplate.AssetName, DaodanTemplate.Build),
        (ChuxuTemplate.AssetName, ChuxuTemplate.Build),
        (ShandianTemplate.AssetName, ShandianTemplate.Build),
        (HeidongTemplate.AssetName, HeidongTemplate.Build),
        (YunshiTemplate.AssetName, YunshiTemplate.Build),
        (HedanTemplate.AssetName, HedanTemplate.Build),
        (CiliTemplate.AssetName, CiliTemplate.Build),
        (DizhenTemplate.AssetName, DizhenTemplate.Build),
        (ChuiziTemplate.AssetName, ChuiziTemplate.Build),
        (ShachongTemplate.AssetName, ShachongTemplate.Build),
        (ShachenbaoTemplate.AssetName, ShachenbaoTemplate.Build),
        (ZhadanTemplate.AssetName, ZhadanTemplate.Build),
        (DaodanExplosionTemplate.AssetName, DaodanExplosionTemplate.Build),
    ];

    public static void Register(AssetCatalog catalog)
    {
        foreach (var (name, build) in All.Concat(ActiveDisasterTemplates.All))
        {
            catalog.Register(AssetUtility.GetTemplateAsset(name), () => Recycling(build()));
        }
    }

    /// <summary>
    /// Marks the template and the templates its behaviours copy in turn (a missile's explosion, a UFO's drop, the
    /// effects left behind) to keep their destroyed copies for the next use: a disaster's tree made anew each time
    /// was most of what a tap allocated.
    /// </summary>
    public static SceneNode Recycling(SceneNode template)
    {
        MarkRecycling(template, template, null);
        return template;
    }

    /// <summary>The template and the recycling templates its behaviours copy, each once, added to <paramref name="into"/>.</summary>
    public static void WithNested(SceneNode template, List<SceneNode> into)
    {
        if (!into.Contains(template))
        {
            into.Add(template);
            MarkRecycling(template, template, into);
        }
    }

    private static void MarkRecycling(SceneNode root, SceneNode node, List<SceneNode>? found)
    {
        if (ReferenceEquals(root, node) && found == null)
        {
            root.RecycleCopies = true;
        }

        foreach (var behaviour in node.Behaviours)
        {
            foreach (var field in behaviour.GetType().GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic))
            {
                // A node field outside the tree, itself a root: a template the behaviour copies.
                if (field.FieldType != typeof(SceneNode) || field.GetValue(behaviour) is not SceneNode { Parent: null } nested
                    || ReferenceEquals(nested, root))
                {
                    continue;
                }

                if (found != null)
                {
                    if (nested.RecycleCopies)
                    {
                        WithNested(nested, found);
                    }
                }
                else if (!nested.RecycleCopies)
                {
                    MarkRecycling(nested, nested, null);
                }
            }
        }

        foreach (var child in node.Children)
        {
            MarkRecycling(root, child, found);
        }
    }

    /// <summary>A fresh template built from the catalogue, or null with a warning while none is registered.</summary>
    public static SceneNode? Load(AssetCatalog? catalog, string name)
    {
        if (catalog?.GetBuilder(AssetUtility.GetTemplateAsset(name))?.Invoke() is SceneNode template)
        {
            return template;
        }

        Log.Warning("No disaster template '{0}' is registered.", name);
        return null;
    }
}
