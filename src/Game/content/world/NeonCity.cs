/*
 * Assembles the neon city under one root node through a shared CityKit. Build lays the streets,
 * fills three rows of towers from left to right, and calls Arcade to fill the gap its front row
 * leaves. A lit plaza, rings and cars are then set in front. Nearly all accents come from the Neon
 * palette, picked by draw for towers and by position or index elsewhere, so the array's length and
 * order affect the whole city.
 */
using System.Numerics;
using Wrecktown.Engine.Mathematics;
using Wrecktown.Engine.Rendering;
using Wrecktown.Engine.Scene;

namespace Wrecktown.Game.Content.World;

/// <summary>City 05: a neon city: dark towers banded with magenta, cyan and gold light, billboards and a spire.</summary>
internal static class NeonCity
{
    private static readonly Color[] Bodies = [Color.FromHex("#2A2840"), Color.FromHex("#1E1C2C"), Color.FromHex("#3A3358"), Color.FromHex("#262B44")];
    /// <summary>
    /// The rings and Arcade index this directly with 0 to 3, so it needs at least four entries;
    /// Arcade asks the same of Bodies.
    /// </summary>
    private static readonly Color[] Neon = [Color.FromHex("#FF3FD0"), Color.FromHex("#3FF0FF"), Color.FromHex("#FFD23F"), Color.FromHex("#8A5CFF")];
    private static readonly Color Glass = Color.FromHex("#1B2A55");

    public static SceneNode Build()
    {
        var city = new SceneNode("05") { Tag = "City" };
        var kit = new CityKit(city, "House05", 505);
        kit.Ground(Color.FromHex("#25232F"));
        kit.StreetAlongX(300, 36, Color.FromHex("#141319"), Color.FromHex("#3A3650"), Color.FromHex("#3FF0FF"));
        kit.StreetAlongZ(-160, 22, Color.FromHex("#17161E"), 320, 1000);
        kit.StreetAlongZ(140, 22, Color.FromHex("#17161E"), 320, 1000);

        var rows = new (float Z, float MinH, float MaxH, float Depth)[] { (352, 45, 100, 34), (412, 100, 200, 42), (478, 160, 290, 48) };
        foreach (var row in rows)
        {
            float x = -440;
            while (x < 500)
            {
                float w = kit.Range(34, 54);
                float cx = x + (w / 2);
                // The first two tests keep half the width plus 12 clear of each side street: a 40
                // wide tower centred at -130 is 30 from -160, under 32, and is refused. The last
                // holds only for the front row and keeps tower centres out of the arcade's
                // stretch, which runs from 260 to 370.
                if (MathF.Abs(cx + 160) < (w / 2) + 12 || MathF.Abs(cx - 140) < (w / 2) + 12 || (row.Z < 380 && cx is > 250 and < 380))
                {
                    x += 16;
                    continue;
                }

                float h = kit.Range(row.MinH, row.MaxH);
                var size = new Vector3(w, h, row.Depth);
                var b = kit.Building("Tower", new Vector3(cx, 0, row.Z + kit.Range(-4, 4)), size);
                int a = kit.Random.Next(Neon.Length);
                // The second colour never equals the first, because the offset is 1 to 3 in a
                // palette of four: with a = 2 and a draw of 2, (2 + 1 + 2) % 4 gives 1. A spire
                // needs h above 230, which only the last row reaches, and its draw is made only
                // then.
                Buildings.Neon(kit, b, size, kit.Pick(Bodies), Glass, Neon[a], Neon[(a + 1 + kit.Random.Next(Neon.Length - 1)) % Neon.Length], billboard: kit.Random.NextSingle() < 0.45f, spire: h > 230 && kit.Random.NextSingle() < 0.5f);
                x += w + kit.Range(8, 16);
            }
        }

        Arcade(kit);
        for (float lx = -420; lx < 500; lx += 60)
        {
            // The absolute value is needed because a negative remainder would be an invalid index.
            // At -420 the quotient is 7 and the colour index 3; the sequence mirrors around X 0.
            kit.Lamp(new Vector3(lx, 0, 322), Color.FromHex("#3A3650"), Neon[(int)MathF.Abs(lx / 60) % Neon.Length]);
        }

        // A plaza of dark tiles and glowing bollards in front.
        var plaza = kit.Prop("Plaza", new Vector3(50, 0, 235));
        CityKit.Part(plaza, "Tiles", PrimitiveShape.Box, new Vector3(0, 0.2f, 0), new Vector3(2400, 0.4f, 90), Color.FromHex("#2E2B3C"));
        for (float x = -900; x < 1000; x += 40)
        {
            // Seams are 0.1 thick and centred at 0.45, so they lie right on top of the tiles,
            // which end at 0.4. Their X is local to the plaza at 50.
            CityKit.Part(plaza, "Seam", PrimitiveShape.Box, new Vector3(x, 0.45f, 0), new Vector3(0.8f, 0.1f, 90), Color.FromHex("#3FF0FF"), Color.FromHex("#1FA0B0"));
        }

        for (float x = -430; x < 520; x += 55)
        {
            // The cast drops the fraction, so -430 gives 7 and index 3. The bollards at -45 and 10
            // both come to 0 and share a colour.
            var n = Neon[(int)MathF.Abs(x / 55) % Neon.Length];
            var b = kit.Prop("Bollard", new Vector3(x, 0, 278));
            CityKit.Part(b, "Post", PrimitiveShape.Cylinder, new Vector3(0, 3, 0), new Vector3(2.4f, 6, 2.4f), Color.FromHex("#3A3650"));
            CityKit.Part(b, "Glow", PrimitiveShape.Cylinder, new Vector3(0, 6.4f, 0), new Vector3(2.6f, 1, 2.6f), n, n);
        }

        for (int i = 0; i < 4; i++)
        {
            var ring = kit.Prop("HoloRing", new Vector3(-330 + (i * 240), 0, 225));
            CityKit.Part(ring, "Base", PrimitiveShape.Cylinder, new Vector3(0, 1, 0), new Vector3(14, 2, 14), Color.FromHex("#3A3650"));
            CityKit.Part(ring, "Ring", PrimitiveShape.Cylinder, new Vector3(0, 12, 0), new Vector3(18, 0.8f, 18), Neon[i], Neon[i]);
            // The core takes the colour after its ring's, and the remainder brings the last ring
            // back to the first entry.
            CityKit.Part(ring, "Core", PrimitiveShape.Sphere, new Vector3(0, 12, 0), new Vector3(6), Neon[(i + 1) % Neon.Length], Neon[(i + 1) % Neon.Length]);
        }

        kit.Car(new Vector3(400, 0, 308), toLeft: true, Color.FromHex("#FF3FD0"), Color.FromHex("#1E1C2C"), Color.FromHex("#3FF0FF"));
        kit.Car(new Vector3(-500, 0, 292), toLeft: false, Color.FromHex("#3FF0FF"), Color.FromHex("#1E1C2C"), Color.FromHex("#FF3FD0"));
        kit.Car(new Vector3(60, 0, 306), toLeft: true, Color.FromHex("#FFD23F"), Color.FromHex("#2A2840"), Color.FromHex("#3FF0FF"), truck: true);
        return city;
    }

    /// <summary>An arcade of small glowing shops that breaks as one.</summary>
    private static void Arcade(CityKit kit)
    {
        var group = kit.HouseGroup(new Vector3(315, 0, 350), new Vector3(110, 34, 30));
        for (int i = 0; i < 4; i++)
        {
            var s = group.CreateChild("Shop");
            // Centres at -40, -13, 14 and 41 leave 2 between bodies 25 wide, all within the
            // group's 110.
            s.LocalPosition = new Vector3(-40 + (i * 27), 0, 0);
            var n = Neon[i];
            // Odd shops are 6 higher and centred 3 higher, so all of them stand on the ground. The
            // rim below adds the same 6 to stay on the roof line.
            CityKit.Part(s, "Body", PrimitiveShape.Box, new Vector3(0, 12 + (i % 2 * 3), 0), new Vector3(25, 24 + (i % 2 * 6), 28), Bodies[i]);
            CityKit.Part(s, "Front", PrimitiveShape.Box, new Vector3(0, 7, -14.3f), new Vector3(20, 9, 0.6f), Color.FromHex("#3B4A8A"), Color.FromHex("#3050B0"));
            CityKit.Part(s, "Sign", PrimitiveShape.Box, new Vector3(0, 17, -15), new Vector3(21, 4, 1), n, n);
            CityKit.Part(s, "Rim", PrimitiveShape.Box, new Vector3(0, 24.5f + (i % 2 * 6), 0), new Vector3(26, 1, 29), n, n);
        }
    }
}
