using System.Globalization;
using System.Numerics;
using Wrecktown.Engine.Audio;
using Wrecktown.Engine.Loop;
using Wrecktown.Engine.Mathematics;
using Wrecktown.Engine.Rendering;
using Wrecktown.Engine.UI;
using Wrecktown.Framework.Base;
using Wrecktown.Framework.Configs;
using Wrecktown.Framework.DataNodes;
using Wrecktown.Framework.DataTables;
using Wrecktown.Framework.Entities;
using Wrecktown.Framework.Events;
using Wrecktown.Framework.Forms;
using Wrecktown.Framework.Localization;
using Wrecktown.Framework.Procedures;
using Wrecktown.Framework.Resources;
using Wrecktown.Framework.Scenes;
using Wrecktown.Framework.Settings;
using Wrecktown.Framework.Sound;
using Wrecktown.Game.Content.Disasters;
using Wrecktown.Game.Content.Forms;
using Wrecktown.Game.Core;
using Wrecktown.Game.Core.Procedures;
using Wrecktown.Game.Platform;
using Wrecktown.Game.Screens;

namespace Wrecktown.Game.Content;

/// <summary>
/// The start-up scene: the framework with its modules, the entry component next to it, the game's own components,
/// and a standby view (sky, lit ground) that stays behind everything the game scenes show.
/// </summary>
public static class StartupScene
{
    /// <summary>The framework's root node; the host layer's messages are addressed to it.</summary>
    public const string FrameworkNodeName = "Framework";

    /// <summary>Builds the start-up scene into the engine and returns the framework.</summary>
    public static FrameworkBase Build(GameEngine engine, GameOptions options)
    {
        var scene = engine.Scenes.StartupScene;

        var frameworkNode = scene.CreateNode(FrameworkNodeName);
        var framework = frameworkNode.AddBehaviour<FrameworkBase>();
        framework.AddModule(new EventHub());
        // Runs at a fixed time step (every headless run) must give the same run on any machine, however busy.
        var assets = framework.AddModule(new AssetLoader(options.ContentRoot) { WaitForReads = options.Headless || options.FixedTimeStep });
        FormLayouts.Register(assets.Catalog);
        WorldScenes.Register(assets.Catalog);
        DisasterTemplates.Register(assets.Catalog);
        framework.AddModule(new DataTableStore());
        framework.AddModule(new ConfigTable());
        // The game starts in the operating system's language; the launch procedure settles it from there.
        var localization = framework.AddModule(new LocalizationStore(LocalizationStore.LanguageOf(CultureInfo.CurrentUICulture)));
        localization.SetHelper(new XmlLocalizationHelper());
        framework.AddModule(new SettingStore(Path.Combine(options.DataDirectory, SettingStore.FileName)));
        framework.AddModule(new DataNodeTree());
        framework.AddModule(new EntityRegistry());
        AddSoundGroups(framework.AddModule(new SoundPlayer(options.Audio)));
        framework.AddModule(new SceneLoader());
        if (options.StartFlow)
        {
            AddProcedures(framework.AddModule(new ProcedureMachine()));
        }
        AddForms(framework);

        scene.CreateNode("GameEntry").AddBehaviour<GameEntry>();

        var customs = scene.CreateNode("Customs");
        customs.CreateChild("BuiltinData").AddBehaviour<BuiltinDataComponent>();
        // The desktop build talks to its own stand-in for the phone's host layer, with real video overlays,
        // so the watch-a-video icons are shown.
        customs.CreateChild("Ad").AddBehaviour<AdComponent>().Configure(
            isWhitePackage: true,
            appPlatform: AppPlatform.Pc,
            gamePlatform: GamePlatform.Hw,
            simulatedRewards: options.SimulatedRewards,
            rewardIconEnable: true);

        BuildStandbyView(scene.CreateNode("Standby"));
        return framework;
    }

    /// <summary>Every procedure of the game; the launch procedure is entered in the machine's first update.</summary>
    private static void AddProcedures(ProcedureMachine machine)
    {
        machine.Initialize(
            new ProcedureLaunch(),
            new ProcedureSplash(),
            new ProcedureCheckVersion(),
            new ProcedurePreload(),
            new ProcedureChangeScene(),
            new ProcedureMenu(),
            new ProcedureMain(),
            new ProcedureLoad());
        machine.StartProcedure<ProcedureLaunch>();
    }

    /// <summary>
    /// Music keeps two slots so a restart can cross-fade; 24 game sounds let a busy scene of disasters play out
    /// without cutting sounds short. Music and interface sounds fade in real time, so a paused game still
    /// finishes them; game sounds fade in game time, like everything else in the world.
    /// </summary>
    private static void AddSoundGroups(SoundPlayer sound)
    {
        var music = sound.AddSoundGroup("Music", 2);
        music.StreamClips = true;
        music.FadeTimeBase = AudioTimeBase.Real;

        sound.AddSoundGroup("Sound", 24).FadeTimeBase = AudioTimeBase.Game;

        sound.AddSoundGroup("UISound", 4).FadeTimeBase = AudioTimeBase.Real;
    }

    /// <summary>The form manager and its groups: screens, popups above them, loading covers on top.</summary>
    private static void AddForms(FrameworkBase framework)
    {
        var forms = framework.AddModule(new FormManager());
        (string Name, int Depth)[] groups = [(FormGroups.Default, 0), (FormGroups.Popup, 1), (FormGroups.Loading, 2)];
        foreach (var (name, depth) in groups)
        {
            var node = forms.InstanceRoot.CreateChild("UI Group - " + name);
            forms.AddGroup(name, depth, node.AddBehaviour<UGuiGroupHelper>());
        }
    }

    private static void BuildStandbyView(Engine.Scene.SceneNode root)
    {
        var rig = root.CreateChild("Standby Camera");
        rig.LocalPosition = new Vector3(0, 120, 0);
        rig.LocalRotation = MathUtil.Euler(14, 0, 0);
        var cam = rig.AddBehaviour<Camera>();
        cam.Depth = -100;
        cam.FieldOfView = 50;

        var ground = root.CreateChild("Ground");
        ground.Tag = "Ground";
        ground.LocalPosition = new Vector3(0, -2, 600);
        ground.LocalScale = new Vector3(3000, 2, 3000);
        var groundMesh = ground.AddBehaviour<MeshRenderer>();
        groundMesh.Color = Color.FromHex("#7DBE5A");

        // Nothing stands on it to shade, and filling the sun's shadow map with it every frame costs.
        groundMesh.CastShadows = false;

        // The game's name over the standby view until the menu shows.
        var canvas = UiKit.Canvas(root, "StandbyCanvas", -100);
        canvas.GetBehaviour<GraphicRaycaster>()!.Enabled = false;
        canvas.AddBehaviour<StandbyCover>();
        UiKit.Picture(canvas, "Logo", UiStyle.Logo, UiKit.Center, new Vector2(0, -70), new Vector2(760, 220));
        var tagline = UiKit.Label(canvas, "Tagline", "Pick a city. Wreck it.", UiStyle.HeadingSize, UiStyle.White, UiKit.Center, new Vector2(0, 80), new Vector2(900, 60));
        tagline.OutlineWidth = UiStyle.HeadingOutline;
        tagline.OutlineColor = UiStyle.Navy;
    }
}
