/*
 * Assembles the first city as one node tree. Build creates the root and hands it to a CityKit,
 * which then places the streets, three rows of towers, the plaza, the shops and the street
 * furniture, with X running across the view and Z into the depth. The front tower row leaves a gap
 * in X that Plaza and Shops fill, so their positions and that gap must change together. Widths,
 * heights and colours are drawn from the kit in code order, so an added or moved draw can change
 * whatever is built after it.
 */
using System.Numerics;
using Wrecktown.Engine.Mathematics;
using Wrecktown.Engine.Rendering;
using Wrecktown.Engine.Scene;

namespace Wrecktown.Game.Content.World;

/// <summary>City 01: downtown towers of glass and stone along a boulevard, a small plaza, a block of shops.</summary>
internal static class Downtown
{
    private static readonly Color[] Stone = [Color.FromHex("#B9BFC9"), Color.FromHex("#D6CCB8"), Color.FromHex("#8E99A8"), Color.FromHex("#C7B299")];
    private static readonly Color[] Glass = [Color.FromHex("#3E5F86"), Color.FromHex("#2D4664"), Color.FromHex("#5B86A8")];
    private static readonly Color Trim = Color.FromHex("#6F7682");
    private static readonly Color Glow = Color.FromHex("#FFD98A");

    public static SceneNode Build()
    {
        var city = new SceneNode("01") { Tag = "City" };
        var kit = new CityKit(city, "House01", 101);
        kit.Ground(Color.FromHex("#8C9A80"));
        kit.StreetAlongX(300, 34, Color.FromHex("#3B3E45"), Color.FromHex("#B7BAC0"), Color.FromHex("#EDEDED"));
        kit.StreetAlongX(560, 26, Color.FromHex("#3B3E45"), Color.FromHex("#B7BAC0"));
        float[] sideStreets = [-190, 70, 320];
        foreach (float x in sideStreets)
        {
            kit.StreetAlongZ(x, 22, Color.FromHex("#42454C"), 320, 1000);
        }

        // Taller rows stand further back, so they show above the ones in front. With depths
        // centred on Z and the jitter of 4 below, the first row ends by 371 and the second starts
        // at 384 or later.
        var rows = new (float Z, float MinH, float MaxH, float Depth)[] { (350, 40, 95, 34), (410, 90, 180, 44), (475, 140, 265, 50) };
        foreach (var row in rows)
        {
            float x = -440;
            while (x < 500)
            {
                float w = kit.Range(34, 56);
                float cx = x + (w / 2);
                // The gap grows with the tower: half its width plus 12, where 11 is half the side
                // street's 22. A 40 wide tower centred at -200 is 10 from the street at -190,
                // under the gap of 32, so it is refused.
                if (Near(sideStreets, cx, (w / 2) + 12))
                {
                    // Each retry moves on by 16 and draws a new width, so refused spots use up
                    // draws too.
                    x += 16;
                    continue;
                }

                // Matches the first row only, whose Z is 350. After the jump to -20 the next
                // centre is at least -3, so the test can't match twice in a row and the loop keeps
                // advancing.
                if (row.Z < 360 && cx is > -120 and < -20)
                {
                    // The plaza and the shops' block.
                    x = -20;
                    continue;
                }

                float h = kit.Range(row.MinH, row.MaxH);
                var size = new Vector3(w, h, row.Depth);
                var b = kit.Building("Tower", new Vector3(cx, 0, row.Z + kit.Range(-4, 4)), size);
                // The crown draw is made only when h exceeds 150, so the number of draws depends
                // on height. The first row stops at 95 and gets neither crown nor mast; only the
                // last, reaching 265, can have a mast.
                Buildings.Tower(b, size, kit.Pick(Stone), kit.Pick(Glass), Glow, Trim, crown: h > 150 && kit.Random.NextSingle() < 0.6f, mast: h > 200);
                x += w + kit.Range(6, 14);
            }
        }

        Plaza(kit);
        Shops(kit);
        for (float x = -420; x < 500; x += 70)
        {
            kit.Lamp(new Vector3(x, 0, 322), Color.FromHex("#4A4F58"), Color.FromHex("#FFF2C4"));
        }

        // The step is drawn after the body on every pass, even when a side street suppresses the
        // tree.
        for (float x = -400; x < 500; x += kit.Range(45, 80))
        {
            if (!Near(sideStreets, x, 14))
            {
                kit.Tree(new Vector3(x, 0, 327), kit.Range(14, 18), Color.FromHex("#6B4A2F"), Color.FromHex("#4E9A48"), Color.FromHex("#3C7D3A"));
            }
        }

        // The park strip in front of the boulevard.
        kit.Lawn(140, 280, Color.FromHex("#79A957"));
        for (float x = -430; x < 520; x += kit.Range(38, 60))
        {
            kit.Tree(new Vector3(x, 0, kit.Range(238, 268)), kit.Range(16, 24), Color.FromHex("#6B4A2F"), Color.FromHex("#5AA64E"), Color.FromHex("#3C7D3A"));
            kit.Bush(new Vector3(x + kit.Range(12, 22), 0, kit.Range(205, 230)), kit.Range(6, 10), Color.FromHex("#4E8F45"));
        }

        for (float x = -380; x < 500; x += 120)
        {
            kit.Bench(new Vector3(x, 0, 276), Color.FromHex("#9A6B43"), Color.FromHex("#3A3D44"));
        }

        // Cars heading left keep to Z above the boulevard's centre at 300, and those heading right
        // stay below it.
        kit.Car(new Vector3(420, 0, 306), toLeft: true, Color.FromHex("#D9443A"), Color.FromHex("#C23A31"), Color.FromHex("#2B3440"));
        kit.Car(new Vector3(-500, 0, 292), toLeft: false, Color.FromHex("#F2C230"), Color.FromHex("#E0B020"), Color.FromHex("#2B3440"));
        kit.Car(new Vector3(180, 0, 307), toLeft: true, Color.FromHex("#FFFFFF"), Color.FromHex("#3A6EA5"), Color.FromHex("#2B3440"), truck: true);
        return city;
    }

    private static void Plaza(CityKit kit)
    {
        var p = kit.Prop("Plaza", new Vector3(-70, 0, 352));
        CityKit.Part(p, "Paving", PrimitiveShape.Box, new Vector3(0, 0.3f, 0), new Vector3(95, 0.6f, 40), Color.FromHex("#D8D2C4"));
        CityKit.Part(p, "Fountain", PrimitiveShape.Cylinder, new Vector3(0, 1.5f, 0), new Vector3(22, 3, 22), Color.FromHex("#B9BFC9"));
        // The water spans 1.9 to 3.3 in height, so its surface lies 0.3 above the fountain's top
        // at 3 and stays visible.
        CityKit.Part(p, "Water", PrimitiveShape.Cylinder, new Vector3(0, 2.6f, 0), new Vector3(19, 1.4f, 19), Color.FromHex("#5FA8D8"));
        CityKit.Part(p, "Column", PrimitiveShape.Cylinder, new Vector3(0, 7, 0), new Vector3(3, 12, 3), Color.FromHex("#B9BFC9"));
        foreach (float x in new[] { -38f, 38f })
        {
            // These trees are placed through the kit, not under the plaza node, so the plaza's X
            // of -70 is repeated here and must follow if it moves.
            kit.Tree(new Vector3(-70 + x, 0, 345), 20, Color.FromHex("#6B4A2F"), Color.FromHex("#58A94F"), Color.FromHex("#3C7D3A"));
        }
    }

    /// <summary>A block of four small shops that breaks as one.</summary>
    private static void Shops(CityKit kit)
    {
        var group = kit.HouseGroup(new Vector3(-70, 0, 392), new Vector3(96, 32, 30));
        Color[] walls = [Color.FromHex("#C96F4A"), Color.FromHex("#E2B35B"), Color.FromHex("#7FA37A"), Color.FromHex("#C9C2B4")];
        for (int i = 0; i < 4; i++)
        {
            var shop = group.CreateChild("Shop");
            // Centres fall at -36, -12, 12 and 36, which leaves 2 between shops 22 wide and keeps
            // the row inside the group's 96.
            shop.LocalPosition = new Vector3(-36 + (i * 24), 0, 0);
            // Heights alternate 22, 30, 22, 30. With the cornice on top the tall ones reach 32,
            // the height given to the group.
            float h = 22 + (i % 2 * 8);
            Buildings.Gabled(shop, new Vector3(22, h, 28), 0.01f, walls[i], walls[i], Color.FromHex("#2D4664"), Color.FromHex("#5A3A28"), Color.FromHex("#FFD98A"));
            CityKit.Part(shop, "Awning", PrimitiveShape.Wedge, new Vector3(0, 9.5f, -16), new Vector3(20, 2.4f, 5), Color.FromHex("#F4F1EA"));
            CityKit.Part(shop, "Cornice", PrimitiveShape.Box, new Vector3(0, h + 1, 0), new Vector3(23, 2, 29), Color.FromHex("#6F7682"));
        }
    }

    /// <summary>
    /// True when some entry lies strictly closer to x than gap; a distance equal to gap doesn't
    /// count, and an empty array gives false.
    /// </summary>
    private static bool Near(float[] xs, float x, float gap)
    {
        foreach (float s in xs)
        {
            if (MathF.Abs(s - x) < gap)
            {
                return true;
            }
        }

        return false;
    }
}
