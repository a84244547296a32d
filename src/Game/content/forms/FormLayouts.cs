using Wrecktown.Engine.Scene;
using Wrecktown.Framework.Resources;
using Wrecktown.Game.Core;

namespace Wrecktown.Game.Content.Forms;

/// <summary>Registers the layout of every screen with the asset catalogue under its form asset path.</summary>
public static class FormLayouts
{
    /// <summary>The form assets built here, by asset name.</summary>
    public static readonly IReadOnlyList<(string Name, Func<SceneNode> Build)> All =
    [
        ("MenuForm", MenuFormLayout.Build),
        ("SelectCityForm", SelectCityFormLayout.Build),
        ("LoadForm", LoadFormLayout.Build),
        ("FakeLoadForm", FakeLoadFormLayout.Build),
        ("SettingForm", SettingFormLayout.Build),
        ("GameForm", GameFormLayout.Build),
        ("NewSkillForm", NewSkillFormLayout.Build),
    ];

    public static void Register(AssetCatalog catalog)
    {
        foreach (var (name, build) in All)
        {
            catalog.Register(AssetUtility.GetUIFormAsset(name), build);
        }
    }
}
