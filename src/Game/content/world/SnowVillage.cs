/*
 * Assembles the snowy village under one root node through a shared CityKit. Build lays the ground
 * and streets, lets Hills place the background, then fills three rows of chalets from left to
 * right, each followed by a line of pines behind it. Church and Cottages fill the gaps that the
 * second and first rows leave for them, so those gaps and the positions of the two must change
 * together. Pines, a pond, snowmen and cars complete the front. Hills draws from the kit before
 * the chalets do, so changing it can change the village as well.
 */
using System.Numerics;
using Wrecktown.Engine.Mathematics;
using Wrecktown.Engine.Rendering;
using Wrecktown.Engine.Scene;

namespace Wrecktown.Game.Content.World;

/// <summary>City 04: a snowy village: wooden chalets under white roofs, a church with a steeple, snowy pines and hills.</summary>
internal static class SnowVillage
{
    /// <summary>
    /// Cottages uses Wood[0] to Wood[3] without wrapping, so four entries are the minimum.
    /// </summary>
    private static readonly Color[] Wood = [Color.FromHex("#8B5A3C"), Color.FromHex("#A0522D"), Color.FromHex("#C47A4A"), Color.FromHex("#7A4E36")];
    private static readonly Color[] Paint = [Color.FromHex("#B94A3B"), Color.FromHex("#E8DCC4"), Color.FromHex("#4F7CA3")];
    private static readonly Color Roof = Color.FromHex("#5A4034");
    private static readonly Color Snow = Color.FromHex("#F7FAFC");
    private static readonly Color Window = Color.FromHex("#F6C76A");
    private static readonly Color Glow = Color.FromHex("#FFB84A");
    private static readonly Color Door = Color.FromHex("#4A3024");

    public static SceneNode Build()
    {
        var city = new SceneNode("04") { Tag = "City" };
        var kit = new CityKit(city, "House04", 404);
        kit.Ground(Color.FromHex("#E9EEF3"));
        kit.StreetAlongX(300, 28, Color.FromHex("#B9C0CA"), Color.FromHex("#DDE3EA"));
        kit.StreetAlongZ(-40, 16, Color.FromHex("#C6CCD5"), 320, 900);
        Hills(kit);

        var rows = new (float Z, float MinH, float MaxH)[] { (350, 18, 28), (410, 22, 34), (470, 26, 40) };
        foreach (var row in rows)
        {
            float x = -440;
            while (x < 500)
            {
                float w = kit.Range(28, 40);
                float cx = x + (w / 2);
                // Three reasons to refuse a spot: the side street at -40 in every row, the
                // cottages in the row at 350, and the church in the row at 410. For the street, a
                // 30 wide chalet centred at -60 is 20 away, under its limit of 25, and is skipped.
                if (MathF.Abs(cx + 40) < (w / 2) + 10 || (row.Z < 380 && cx is > 150 and < 280) || (row.Z > 380 && row.Z < 440 && cx is > 80 and < 150))
                {
                    x += 14;
                    continue;
                }

                float h = kit.Range(row.MinH, row.MaxH);
                var size = new Vector3(w, h, kit.Range(24, 30));
                var b = kit.Building("Chalet", new Vector3(cx, 0, row.Z + kit.Range(-6, 6)), size);
                // Either outcome makes one pick, so the number of draws stays the same; about
                // seven in ten walls are wood.
                var wall = kit.Random.NextSingle() < 0.7f ? kit.Pick(Wood) : kit.Pick(Paint);
                Buildings.Gabled(b, size, kit.Range(16, 24), wall, Roof, Window, Door, Glow, Snow);
                // The chimney runs from 8 to 20 above the walls, so its foot needs a roof rising
                // high enough to hide it. It stands halfway between the middle and the right edge
                // of the chalet.
                CityKit.Part(b, "Chimney", PrimitiveShape.Box, new Vector3(size.X * 0.25f, size.Y + 14, 4), new Vector3(4, 12, 4), Color.FromHex("#8C8C8C"));
                // The cap starts at 19.8 above the walls, 0.2 inside the chimney, and is 0.6
                // wider, so it hangs over on all sides.
                CityKit.Part(b, "ChimneySnow", PrimitiveShape.Box, new Vector3(size.X * 0.25f, size.Y + 20.4f, 4), new Vector3(4.6f, 1.2f, 4.6f), Snow);
                x += w + kit.Range(12, 24);
            }

            for (float px = -430; px < 500; px += kit.Range(40, 70))
            {
                // With an offset of 32 the first line of pines stands at 382, between the backs of
                // the chalets in its row, at most 371, and the fronts of the next, at least 389.
                kit.Pine(new Vector3(px + kit.Range(-10, 10), 0, row.Z + 32), kit.Range(30, 48), Color.FromHex("#5A3E2B"), Color.FromHex("#2F5D46"), Snow);
            }
        }

        Church(kit, new Vector3(115, 0, 415));
        Cottages(kit);
        for (float px = -420; px < 500; px += kit.Range(50, 80))
        {
            kit.Pine(new Vector3(px, 0, 322), kit.Range(22, 32), Color.FromHex("#5A3E2B"), Color.FromHex("#3B6E52"), Snow);
        }

        var pond = kit.Prop("Pond", new Vector3(-230, 0, 225));
        // Unequal X and Z sizes stretch the cylinder into an oval sheet 120 by 40.
        CityKit.Part(pond, "Ice", PrimitiveShape.Cylinder, new Vector3(0, 0.3f, 0), new Vector3(120, 0.6f, 40), Color.FromHex("#BFD9EA"));
        kit.Snowman(new Vector3(-120, 0, 240), 22);
        kit.Snowman(new Vector3(260, 0, 230), 18);
        for (float px = -440; px < 520; px += kit.Range(45, 75))
        {
            kit.Pine(new Vector3(px, 0, kit.Range(195, 270)), kit.Range(24, 40), Color.FromHex("#5A3E2B"), Color.FromHex("#2F5D46"), Snow);
        }

        kit.Car(new Vector3(420, 0, 305), toLeft: true, Color.FromHex("#2F5D8A"), Color.FromHex("#27507A"), Color.FromHex("#2B3440"));
        kit.Car(new Vector3(-500, 0, 293), toLeft: false, Color.FromHex("#B94A3B"), Color.FromHex("#A03E31"), Color.FromHex("#2B3440"));
        return city;
    }

    private static void Church(CityKit kit, Vector3 at)
    {
        // The size given here covers the steeple too, while the gabled nave below is only 40 by 34
        // by 52.
        var c = kit.Building("Church", at, new Vector3(46, 130, 56));
        var wall = Color.FromHex("#F1ECE2");
        Buildings.Gabled(c, new Vector3(40, 34, 52), 22, wall, Roof, Color.FromHex("#6B8FB8"), Door, Color.FromHex("#FFD98A"), Snow);
        CityKit.Part(c, "Tower", PrimitiveShape.Box, new Vector3(0, 38, -22), new Vector3(16, 76, 16), wall);
        CityKit.Part(c, "Belfry", PrimitiveShape.Box, new Vector3(0, 68, -30.2f), new Vector3(6, 9, 0.6f), Color.FromHex("#3A2A20"));
        // A cylinder's flat ends face up and down, so a quarter turn about X makes the dial face
        // the street.
        CityKit.Part(c, "Clock", PrimitiveShape.Cylinder, new Vector3(0, 54, -30.3f), new Vector3(8, 0.6f, 8), Color.FromHex("#E0B23C"), null, Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2));
        // Centred at 94 and 36 high, the steeple starts at 76, exactly where the tower ends; a
        // change to the tower's height has to shift everything above it.
        CityKit.Part(c, "Steeple", PrimitiveShape.Pyramid, new Vector3(0, 94, -22), new Vector3(18, 36, 18), Roof);
        CityKit.Part(c, "SteepleSnow", PrimitiveShape.Pyramid, new Vector3(0, 98, -22), new Vector3(12, 26, 12), Snow);
        CityKit.Part(c, "Cross", PrimitiveShape.Box, new Vector3(0, 118, -22), new Vector3(1.2f, 10, 1.2f), Color.FromHex("#E0B23C"));
        CityKit.Part(c, "CrossBar", PrimitiveShape.Box, new Vector3(0, 120, -22), new Vector3(6, 1.2f, 1.2f), Color.FromHex("#E0B23C"));
    }

    /// <summary>A cluster of four little cottages that breaks as one.</summary>
    private static void Cottages(CityKit kit)
    {
        var group = kit.HouseGroup(new Vector3(215, 0, 350), new Vector3(116, 36, 30));
        for (int i = 0; i < 4; i++)
        {
            var h = group.CreateChild("Cottage");
            // Centres at -43, -14, 15 and 44 leave 5 between cottages 24 wide. Every second one is
            // set back by 3 and is 4 higher, which breaks up the line.
            h.LocalPosition = new Vector3(-43 + (i * 29), 0, i % 2 * 3);
            Buildings.Gabled(h, new Vector3(24, 14 + (i % 2 * 4), 24), 14, Wood[i], Roof, Window, Door, Glow, Snow);
        }
    }

    private static void Hills(CityKit kit)
    {
        for (int i = 0; i < 8; i++)
        {
            // The centre lies 30 below ground, so only the upper part of the sphere shows: heights
            // of 110 to 180 leave peaks of 25 to 60.
            var d = kit.Prop("Hill", new Vector3(-650 + (i * 190) + kit.Range(-30, 30), -30, kit.Range(600, 690)));
            CityKit.Part(d, "Snow", PrimitiveShape.Sphere, Vector3.Zero, new Vector3(kit.Range(260, 360), kit.Range(110, 180), 200), i % 2 == 0 ? Color.FromHex("#F4F7FA") : Color.FromHex("#DDE5EE"));
            for (int p = 0; p < 5; p++)
            {
                // The pines are placed through the kit and not under the hill, so they read back
                // the hill's drawn position. At 70 to 110 nearer than its centre they stand around
                // its front edge, since the sphere reaches 100 in depth.
                kit.Pine(new Vector3(d.LocalPosition.X + kit.Range(-120, 120), 0, d.LocalPosition.Z - 90 + kit.Range(-20, 20)), kit.Range(30, 44), Color.FromHex("#5A3E2B"), Color.FromHex("#2A5240"), Snow);
            }
        }
    }
}
