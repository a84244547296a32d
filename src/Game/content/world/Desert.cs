/*
 * Builds the desert city as a tree of nodes under one root, which Build returns without attaching
 * it to a scene. Build lays the ground and streets first, fills three rows with random adobe
 * houses around the gaps kept for the side streets, the mosque and the market, then adds plants,
 * rocks and two cars. Houses, mosque and market are destructible, while dunes, cacti and other
 * props are tagged "Ground". Everything random comes from the kit's one seeded generator, so the
 * order of the calls is part of the layout: a draw added early on reshuffles all that follows.
 */
using System.Numerics;
using Wrecktown.Engine.Mathematics;
using Wrecktown.Engine.Rendering;
using Wrecktown.Engine.Scene;

namespace Wrecktown.Game.Content.World;

/// <summary>City 03: a desert town of flat-roofed adobe houses, domes and minarets, palms, market stalls and dunes.</summary>
internal static class Desert
{
    private static readonly Color[] Walls = [Color.FromHex("#D9A066"), Color.FromHex("#E8C9A0"), Color.FromHex("#C98B55"), Color.FromHex("#F0DDBE")];
    private static readonly Color Trim = Color.FromHex("#B87945");
    private static readonly Color Window = Color.FromHex("#5A3A28");
    private static readonly Color[] Domes = [Color.FromHex("#3FA7A0"), Color.FromHex("#F2E3C6"), Color.FromHex("#E0B23C")];

    public static SceneNode Build()
    {
        var city = new SceneNode("03") { Tag = "City" };
        // The prefix goes into the names of the destructible nodes: houses and mosque become
        // "House03_" plus kind and a running number, and the market is plain "House03".
        var kit = new CityKit(city, "House03", 303);
        kit.Ground(Color.FromHex("#E2C48E"));
        kit.StreetAlongX(300, 30, Color.FromHex("#C9A46C"), Color.FromHex("#D8B57E"));
        // Both side streets start just past the main street's far kerb, which ends at 319. Their x
        // values, −120 and 230, are repeated in the house and palm checks below and must change
        // together with them.
        kit.StreetAlongZ(-120, 18, Color.FromHex("#CDA971"), 320, 900);
        kit.StreetAlongZ(230, 18, Color.FromHex("#CDA971"), 320, 900);
        Dunes(kit);

        // Each row stands farther back and may grow taller than the one before, so the rear houses
        // can show above the front ones.
        var rows = new (float Z, float MinH, float MaxH)[] { (348, 18, 36), (405, 26, 52), (465, 36, 70) };
        foreach (var row in rows)
        {
            float x = -440;
            while (x < 500)
            {
                float w = kit.Range(28, 48);
                float cx = x + (w / 2);
                // A house must clear each side street: the street is 9 wide on either side of its
                // middle, and the 10 leaves 1 to spare, so a house 40 wide needs its centre at
                // least 30 away. The last test keeps x from 20 to 150 free in the two front rows
                // for the mosque and the market; the row at 465 runs on behind them.
                if (MathF.Abs(cx + 120) < (w / 2) + 10 || MathF.Abs(cx - 230) < (w / 2) + 10 || (row.Z < 420 && cx is > 20 and < 150))
                {
                    // Stepping on by 14 and drawing a new width moves the row past the obstacle,
                    // and keeps the loop from sticking at one x.
                    x += 14;
                    continue;
                }

                float h = kit.Range(row.MinH, row.MaxH);
                var size = new Vector3(w, h, kit.Range(26, 36));
                // The collider gets the same size as the drawn walls, so pass one value to both
                // calls.
                var b = kit.Building("Adobe", new Vector3(cx, 0, row.Z + kit.Range(-5, 5)), size);
                Color? dome = kit.Random.NextSingle() < 0.22f ? kit.Pick(Domes) : null;
                Buildings.Adobe(kit, b, size, kit.Pick(Walls), Trim, Window, dome);
                x += w + kit.Range(4, 12);
            }
        }

        Mosque(kit, new Vector3(85, 0, 400));
        Market(kit);
        for (float px = -420; px < 500; px += kit.Range(55, 90))
        {
            // A palm that would stand in a side street is left out, but the step to the next one
            // is still drawn.
            if (MathF.Abs(px + 120) > 16 && MathF.Abs(px - 230) > 16)
            {
                kit.Palm(new Vector3(px, 0, 324), kit.Range(30, 42), Color.FromHex("#8A6A45"), Color.FromHex("#4F8A3A"));
            }
        }

        for (int i = 0; i < 10; i++)
        {
            Cactus(kit, new Vector3(kit.Range(-450, 520), 0, kit.Range(190, 270)));
            kit.Rock(new Vector3(kit.Range(-450, 520), 0, kit.Range(180, 275)), kit.Range(6, 16), i % 2 == 0 ? Color.FromHex("#B98A5A") : Color.FromHex("#A47650"));
        }

        for (float px = -400; px < 500; px += kit.Range(90, 150))
        {
            kit.Palm(new Vector3(px, 0, kit.Range(215, 260)), kit.Range(34, 46), Color.FromHex("#8A6A45"), Color.FromHex("#5A9A40"));
        }

        // The lanes lie 6 to either side of the street's middle at 300, so the truck going left
        // and the car going right pass each other.
        kit.Car(new Vector3(440, 0, 306), toLeft: true, Color.FromHex("#E9E2D0"), Color.FromHex("#D9D0BC"), Color.FromHex("#2B3440"), truck: true);
        kit.Car(new Vector3(-500, 0, 292), toLeft: false, Color.FromHex("#3FA7A0"), Color.FromHex("#2F8C86"), Color.FromHex("#2B3440"));
        return city;
    }

    private static void Mosque(CityKit kit, Vector3 at)
    {
        // One collider covers the hall and both minarets; its height of 80 leaves room above the
        // minaret caps, which end at 76.
        var m = kit.Building("Mosque", at, new Vector3(80, 80, 60));
        var wall = Color.FromHex("#F2E3C6");
        CityKit.Part(m, "Hall", PrimitiveShape.Box, new Vector3(0, 18, 0), new Vector3(64, 36, 50), wall);
        CityKit.Part(m, "Drum", PrimitiveShape.Cylinder, new Vector3(0, 40, 0), new Vector3(34, 8, 34), wall);
        CityKit.Part(m, "Dome", PrimitiveShape.Sphere, new Vector3(0, 46, 0), new Vector3(36, 34, 36), Color.FromHex("#3FA7A0"));
        CityKit.Part(m, "Finial", PrimitiveShape.Cylinder, new Vector3(0, 66, 0), new Vector3(1, 8, 1), Color.FromHex("#E0B23C"));
        CityKit.Part(m, "Arch", PrimitiveShape.Box, new Vector3(0, 12, -25.3f), new Vector3(16, 24, 0.8f), Color.FromHex("#8A5A36"));
        foreach (float side in new[] { -38f, 38f })
        {
            CityKit.Part(m, "Minaret", PrimitiveShape.Cylinder, new Vector3(side, 32, -16), new Vector3(7, 64, 7), wall);
            CityKit.Part(m, "Balcony", PrimitiveShape.Cylinder, new Vector3(side, 56, -16), new Vector3(10, 2, 10), Color.FromHex("#C98B55"));
            CityKit.Part(m, "MinaretCap", PrimitiveShape.Cone, new Vector3(side, 70, -16), new Vector3(8, 12, 8), Color.FromHex("#3FA7A0"));
        }

        for (int i = 0; i < 5; i++)
        {
            CityKit.Part(m, "Window", PrimitiveShape.Box, new Vector3(-24 + (i * 12) + (i >= 2 ? 0 : 0), 24, -25.3f), new Vector3(4, 7, 0.6f), Color.FromHex("#2F6C78"));
        }
    }

    /// <summary>The market: a row of stalls with striped awnings that breaks as one.</summary>
    private static void Market(CityKit kit)
    {
        // The collider and the House sit on the group and the stalls are only children, which is
        // why the market breaks as one. Five stalls 24 apart fill its width of 120.
        var group = kit.HouseGroup(new Vector3(85, 0, 342), new Vector3(120, 20, 24));
        Color[] cloth = [Color.FromHex("#C94A4A"), Color.FromHex("#E8C9A0"), Color.FromHex("#3F7FA7"), Color.FromHex("#E0B23C"), Color.FromHex("#4F8A3A")];
        for (int i = 0; i < 5; i++)
        {
            var stall = group.CreateChild("Stall");
            stall.LocalPosition = new Vector3(-48 + (i * 24), 0, 0);
            CityKit.Part(stall, "Counter", PrimitiveShape.Box, new Vector3(0, 4, -4), new Vector3(20, 8, 10), Color.FromHex("#B87945"));
            // Taking the cloth two places further on gives the goods a colour other than their own
            // awning's; the last stall wraps round to index 1.
            CityKit.Part(stall, "Goods", PrimitiveShape.Box, new Vector3(0, 8.8f, -5), new Vector3(16, 1.6f, 7), cloth[(i + 2) % 5]);
            CityKit.Part(stall, "PostA", PrimitiveShape.Cylinder, new Vector3(-9, 8, -9), new Vector3(1, 16, 1), Color.FromHex("#6B4A2F"));
            CityKit.Part(stall, "PostB", PrimitiveShape.Cylinder, new Vector3(9, 8, -9), new Vector3(1, 16, 1), Color.FromHex("#6B4A2F"));
            CityKit.Part(stall, "Awning", PrimitiveShape.Wedge, new Vector3(0, 18, -2), new Vector3(22, 6, 22), cloth[i]);
        }
    }

    private static void Dunes(CityKit kit)
    {
        for (int i = 0; i < 9; i++)
        {
            // The centre lies 12 below the ground, so only the cap of each ball shows: a dune 60
            // high rises 18 above it.
            var d = kit.Prop("Dune", new Vector3(-650 + (i * 170) + kit.Range(-30, 30), -12, kit.Range(580, 680)));
            CityKit.Part(d, "Sand", PrimitiveShape.Sphere, Vector3.Zero, new Vector3(kit.Range(220, 320), kit.Range(60, 110), 160), i % 2 == 0 ? Color.FromHex("#E8CC96") : Color.FromHex("#D9B77C"));
        }
    }

    private static void Cactus(CityKit kit, Vector3 at)
    {
        var c = kit.Prop("Cactus", at);
        var green = Color.FromHex("#5C8F4A");
        float h = kit.Range(14, 22);
        CityKit.Part(c, "Stem", PrimitiveShape.Cylinder, new Vector3(0, h / 2, 0), new Vector3(3.4f, h, 3.4f), green);
        CityKit.Part(c, "Top", PrimitiveShape.Sphere, new Vector3(0, h, 0), new Vector3(3.4f), green);
        // The arms sit at different heights, 55% and 70% of the stem, and scale with it, so tall
        // and short cacti keep the same lopsided shape.
        CityKit.Part(c, "ArmA", PrimitiveShape.Cylinder, new Vector3(-3.5f, h * 0.55f, 0), new Vector3(2.2f, h * 0.35f, 2.2f), green);
        CityKit.Part(c, "ArmB", PrimitiveShape.Cylinder, new Vector3(3.5f, h * 0.7f, 0), new Vector3(2.2f, h * 0.3f, 2.2f), green);
    }
}
