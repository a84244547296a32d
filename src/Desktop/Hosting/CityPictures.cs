using System.Globalization;
using Raylib_cs;
using Wrecktown.Desktop.Rendering;
using Wrecktown.Engine.Diagnostics;
using Wrecktown.Engine.Input;
using Wrecktown.Engine.Loop;
using Wrecktown.Game.Content;
using Wrecktown.Game.Core;

namespace Wrecktown.Desktop.Hosting;

/// <summary>
/// Renders the pictures of the city selection from the play scene: each city in a square window through the play
/// camera, saved as a 256 px PNG ("City01.png" … "City05.png"). Run offline; the pictures are committed.
/// </summary>
internal static class CityPictures
{
    public const int Size = 256;

    private const int WindowSide = 720;

    /// <summary>The square of the frame kept for the picture.</summary>
    private static readonly Rectangle Crop = new(80, 120, 560, 560);

    /// <summary>Frames stepped before a picture is taken: the city settles and the traffic spreads out.</summary>
    private const int SettleFrames = 90;

    /// <summary>Draws the pictures with <paramref name="graphics"/>' shadows, always multisampled: they ship with the game.</summary>
    public static int Run(string dataDir, string folder, GraphicsSettings graphics)
    {
        if (!GameWindow.TryOpenBare(WindowSide, WindowSide, "Wrecktown city pictures", graphics with { Multisample = true }, ConfigFlags.HiddenWindow))
        {
            return 1;
        }

        Directory.CreateDirectory(folder);
        string shot = Path.Combine(Path.GetTempPath(), "wrecktown-city-" + Environment.ProcessId.ToString(CultureInfo.InvariantCulture) + ".png");
        int failures = 0;
        try
        {
            for (int city = 1; city <= 5; city++)
            {
                if (!RenderCity(graphics, dataDir, city, shot, Path.Combine(folder, "City" + city.ToString("00", CultureInfo.InvariantCulture) + ".png")))
                {
                    failures++;
                }
            }
        }
        finally
        {
            File.Delete(shot);
            Raylib.CloseWindow();
        }

        return failures == 0 ? 0 : 1;
    }

    private static bool RenderCity(GraphicsSettings graphics, string dataDir, int city, string shot, string target)
    {
        var engine = new GameEngine(new ScriptedInput());
        using var renderer = new RaylibRenderer { ShadowsEnabled = graphics.Shadows };
        engine.Renderer = renderer;
        engine.Input.ScreenSize = new(WindowSide, WindowSide);
        var framework = StartupScene.Build(engine, new GameOptions
        {
            DataDirectory = dataDir,
            ContentRoot = GameSession.ContentRoot,
            Headless = false,
            StartFlow = false,
        });
        try
        {
            engine.Step(0);
            WorldStage.Show(engine, city);
            engine.StepFrames(SettleFrames, 1f / 60f);
            renderer.RequestScreenshot(shot);
            engine.Step(1f / 60f);

            var image = Raylib.LoadImage(shot);
            if (!Raylib.IsImageValid(image))
            {
                Log.Error($"City {city}: the frame could not be read back.");
                return false;
            }

            // Most of the sky goes: the square frames the city from its rooftops to the street in front.
            Raylib.ImageCrop(ref image, new Rectangle(Crop.X, Crop.Y, Crop.Width, Crop.Height));
            Raylib.ImageResize(ref image, Size, Size);
            bool ok = Raylib.ExportImage(image, target);
            Raylib.UnloadImage(image);
            Log.Info(ok ? $"City {city} drawn to '{target}'." : $"City {city}: '{target}' could not be written.");
            return ok;
        }
        finally
        {
            framework.Shutdown();
        }
    }
}
