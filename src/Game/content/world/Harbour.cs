/*
 * Assembles the harbour city as a new node tree on each call of Build, which serves both the play
 * scene and the menu backdrop. Water lays the sea and quay first, and the ground starts at the
 * quay's face. Three rows of houses then fill X from left to right, each reusing the cursor x,
 * with Terrace filling a gap left in the front row. The lighthouse, crane, boats, lamps and cars
 * come last at mostly fixed spots. All helpers share one CityKit and draw from it in code order,
 * so changing an early draw can alter later pieces.
 */
using System.Numerics;
using Wrecktown.Engine.Mathematics;
using Wrecktown.Engine.Rendering;
using Wrecktown.Engine.Scene;

namespace Wrecktown.Game.Content.World;

/// <summary>City 02: a harbour town: a quay on the water, boats, narrow coloured gabled houses, warehouses and a lighthouse.</summary>
internal static class Harbour
{
    /// <summary>
    /// Terrace indexes the first five entries directly, so the array must keep at least five.
    /// </summary>
    private static readonly Color[] Walls =
    [
        Color.FromHex("#D9534F"), Color.FromHex("#F0C04A"), Color.FromHex("#4FA3A5"), Color.FromHex("#F2EDE4"),
        Color.FromHex("#6C8EBF"), Color.FromHex("#E98A4F"),
    ];

    private static readonly Color[] Roofs = [Color.FromHex("#7A3B2E"), Color.FromHex("#4B4F58"), Color.FromHex("#9C4A32")];
    private static readonly Color Window = Color.FromHex("#2F4A63");
    private static readonly Color Door = Color.FromHex("#5A3A28");
    private static readonly Color Glow = Color.FromHex("#FFD98A");

    public static SceneNode Build()
    {
        // The menu scene renames this node and clears its tag after Build returns, so nothing in
        // here should rely on either value lasting.
        var city = new SceneNode("02") { Tag = "City" };
        var kit = new CityKit(city, "House02", 202);
        // The quay wall is centred at 266 and 8 deep, so 262 is its face on the water side; move
        // them together.
        kit.Ground(Color.FromHex("#BFB29A"), depthFrom: 262);
        Water(kit);
        kit.StreetAlongX(300, 30, Color.FromHex("#5C5E63"), Color.FromHex("#A99F8E"), Color.FromHex("#E8E2D2"));
        kit.StreetAlongZ(-150, 18, Color.FromHex("#8E8676"), 320, 900);
        kit.StreetAlongZ(190, 18, Color.FromHex("#8E8676"), 320, 900);

        // Front row: narrow town houses shoulder to shoulder.
        float x = -430;
        while (x < 490)
        {
            float w = kit.Range(22, 32);
            float cx = x + (w / 2);
            // The clearance of 22 around the street centres -150 and 190 is fixed and does not
            // grow with the drawn width.
            if (MathF.Abs(cx + 150) < 22 || MathF.Abs(cx - 190) < 22)
            {
                x += 14;
                continue;
            }

            // Leaves room for Terrace, whose group covers -55 to 55. The next centre after the
            // jump is at least 71, so the row carries on beyond the gap instead of matching again.
            if (cx is > -60 and < 60)
            {
                x = 60;
                continue;
            }

            float h = kit.Range(26, 52);
            var size = new Vector3(w, h, 28);
            var b = kit.Building("Townhouse", new Vector3(cx, 0, 345), size);
            Buildings.Gabled(b, size, kit.Range(10, 16), kit.Pick(Walls), kit.Pick(Roofs), Window, Door, Glow);
            x += w + kit.Range(0.5f, 3);
        }

        Terrace(kit);

        // Behind: warehouses and taller houses climbing the hill.
        x = -420;
        while (x < 480)
        {
            float w = kit.Range(40, 62);
            float cx = x + (w / 2);
            // The same test as in the front row, with 30 because these buildings are up to 62
            // wide.
            if (MathF.Abs(cx + 150) < 30 || MathF.Abs(cx - 190) < 30)
            {
                x += 16;
                continue;
            }

            float h = kit.Range(34, 70);
            var size = new Vector3(w, h, 40);
            var b = kit.Building("Warehouse", new Vector3(cx, 0, 410 + kit.Range(-5, 5)), size);
            // A draw under 0.5 takes the brown wall and skips the pick from Walls, so the two
            // outcomes use a different number of draws.
            Buildings.Gabled(b, size, kit.Range(12, 18), kit.Random.NextSingle() < 0.5f ? Color.FromHex("#A9745A") : kit.Pick(Walls), kit.Pick(Roofs), Window, Door, Glow);
            x += w + kit.Range(8, 16);
        }

        x = -400;
        // No spot is refused in this row: each pass places a house and moves x on by 44 to 74.
        // Heights of 60 to 105 lift it above most of the warehouses in front.
        while (x < 470)
        {
            float w = kit.Range(30, 44);
            float h = kit.Range(60, 105);
            var size = new Vector3(w, h, 34);
            var b = kit.Building("Hillhouse", new Vector3(x + (w / 2), 0, 480), size);
            Buildings.Gabled(b, size, kit.Range(14, 20), kit.Pick(Walls), kit.Pick(Roofs), Window, Door, Glow);
            x += w + kit.Range(14, 30);
        }

        Lighthouse(kit, new Vector3(-395, 0, 232));
        Crane(kit, new Vector3(330, 0, 275));
        for (int i = 0; i < 5; i++)
        {
            // Base positions are -250, -110, 30, 170 and 310. With 20 of jitter either way two
            // neighbours stay at least 100 apart, well over the hull length of 36.
            Boat(kit, new Vector3(-250 + (i * 140) + kit.Range(-20, 20), 0, 215 + kit.Range(-15, 15)));
        }

        for (float lx = -410; lx < 500; lx += 80)
        {
            kit.Lamp(new Vector3(lx, 0, 280), Color.FromHex("#2E3440"), Color.FromHex("#FFF2C4"));
        }

        kit.Car(new Vector3(380, 0, 307), toLeft: true, Color.FromHex("#3A7CA5"), Color.FromHex("#2E6A90"), Color.FromHex("#2B3440"));
        kit.Car(new Vector3(-500, 0, 292), toLeft: false, Color.FromHex("#E9E2D0"), Color.FromHex("#C23A31"), Color.FromHex("#2B3440"), truck: true);
        return city;
    }

    private static void Water(CityKit kit)
    {
        // At -3.5 with a box 6 high, the sea's surface lies at -0.5, just under street level.
        var w = kit.Prop("Water", new Vector3(50, -3.5f, 50));
        CityKit.Part(w, "Sea", PrimitiveShape.Box, Vector3.Zero, new Vector3(2400, 6, 420), Color.FromHex("#2F7FB5"));
        for (int i = 0; i < 40; i++)
        {
            // In local height the sea ends at 3, and a wave 0.2 thick centred at 3.1 rests exactly
            // on it; lower, it would sink out of sight. These draws come before those of the
            // houses, so changing the count of 40 can change the town's layout.
            var at = new Vector3(kit.Range(-700, 800), 3.1f, kit.Range(-180, 200));
            CityKit.Part(w, "Wave", PrimitiveShape.Box, at, new Vector3(kit.Range(20, 50), 0.2f, 1.5f), Color.FromHex("#6FB3DC"));
        }

        var quay = kit.Prop("Quay", new Vector3(50, 0, 266));
        CityKit.Part(quay, "Wall", PrimitiveShape.Box, new Vector3(0, -3, 0), new Vector3(2400, 8, 8), Color.FromHex("#8D8270"));
        CityKit.Part(quay, "Edge", PrimitiveShape.Box, new Vector3(0, 1.2f, 0), new Vector3(2400, 1.2f, 8.5f), Color.FromHex("#D9D1C0"));
        for (float x = -440; x < 520; x += 36)
        {
            // The loop counts in city X while the part is local to the quay at X 50, hence the
            // subtraction: x = -440 gives a local -490, which lands at -440 again.
            CityKit.Part(quay, "Bollard", PrimitiveShape.Cylinder, new Vector3(x - 50, 2.5f, -1), new Vector3(2, 3, 2), Color.FromHex("#3A3D44"));
        }
    }

    /// <summary>A terrace of five narrow houses that breaks as one.</summary>
    private static void Terrace(CityKit kit)
    {
        var group = kit.HouseGroup(new Vector3(0, 0, 345), new Vector3(110, 50, 28));
        for (int i = 0; i < 5; i++)
        {
            var h = group.CreateChild("Terrace");
            // Centres run from -44 to 44 in steps of 22, so houses 21.5 wide stand half a unit
            // apart and fill 109.5 of the group's 110.
            h.LocalPosition = new Vector3(-44 + (i * 22), 0, 0);
            // The remainder gives uneven but fixed heights of 30, 37, 31, 38 and 32 without a
            // draw. Roofs has fewer entries than there are houses, so its index wraps.
            Buildings.Gabled(h, new Vector3(21.5f, 30 + ((i * 7) % 13), 28), 11, Walls[i], Roofs[i % Roofs.Length], Window, Door, Glow);
        }
    }

    private static void Lighthouse(CityKit kit, Vector3 at)
    {
        var l = kit.Building("Lighthouse", at, new Vector3(26, 118, 26));
        CityKit.Part(l, "Rock", PrimitiveShape.Cylinder, new Vector3(0, 1, 0), new Vector3(34, 6, 34), Color.FromHex("#7C7468"));
        for (int i = 0; i < 5; i++)
        {
            // Segments 18 high are centred 18 apart, so each starts where the last ends: 1 to 19,
            // then 19 to 37. The width shrinks by 1 per segment, from 18 to 14, and the colours
            // alternate into stripes.
            CityKit.Part(l, "Tower", PrimitiveShape.Cylinder, new Vector3(0, 10 + (i * 18), 0), new Vector3(18 - i, 18, 18 - i), i % 2 == 0 ? Color.FromHex("#F4F1EA") : Color.FromHex("#D9443A"));
        }

        CityKit.Part(l, "Gallery", PrimitiveShape.Cylinder, new Vector3(0, 100, 0), new Vector3(20, 2, 20), Color.FromHex("#3A3D44"));
        // The lamp fills 101 to 111, exactly between the top of the gallery and the base of the
        // cap, so a change in its height has to move the cap as well.
        CityKit.Part(l, "Lamp", PrimitiveShape.Cylinder, new Vector3(0, 106, 0), new Vector3(10, 10, 10), Color.FromHex("#FFF0B0"), Color.FromHex("#FFE680"));
        CityKit.Part(l, "Cap", PrimitiveShape.Cone, new Vector3(0, 115, 0), new Vector3(14, 8, 14), Color.FromHex("#D9443A"));
    }

    private static void Crane(CityKit kit, Vector3 at)
    {
        var c = kit.Prop("Crane", at);
        var steel = Color.FromHex("#E6A23C");
        CityKit.Part(c, "LegA", PrimitiveShape.Box, new Vector3(-10, 35, 0), new Vector3(3, 70, 3), steel);
        CityKit.Part(c, "LegB", PrimitiveShape.Box, new Vector3(10, 35, 0), new Vector3(3, 70, 3), steel);
        CityKit.Part(c, "Beam", PrimitiveShape.Box, new Vector3(-15, 71, 0), new Vector3(70, 4, 4), steel);
        CityKit.Part(c, "Cab", PrimitiveShape.Box, new Vector3(0, 64, 0), new Vector3(10, 8, 8), Color.FromHex("#3A3D44"));
        // Spans 30 to 70 in height, so its ends sink into the crate, whose top is at 30.5, and the
        // beam, which starts at 69, with no visible gap.
        CityKit.Part(c, "Cable", PrimitiveShape.Box, new Vector3(-40, 50, 0), new Vector3(0.6f, 40, 0.6f), Color.FromHex("#3A3D44"));
        CityKit.Part(c, "Crate", PrimitiveShape.Box, new Vector3(-40, 27, 0), new Vector3(12, 7, 8), Color.FromHex("#3F8F6B"));
    }

    private static void Boat(CityKit kit, Vector3 at)
    {
        var b = kit.Prop("Boat", at);
        // Drawn once and kept, so that hull and bow always match.
        var hull = kit.Random.NextSingle() < 0.5f ? Color.FromHex("#F4F1EA") : Color.FromHex("#C23A31");
        // The hull reaches down to -1 while the sea's surface is at -0.5, so the boat sits
        // slightly in the water.
        CityKit.Part(b, "Hull", PrimitiveShape.Box, new Vector3(0, 1.5f, 0), new Vector3(36, 5, 11), hull);
        CityKit.Part(b, "Bow", PrimitiveShape.Wedge, new Vector3(20, 1.5f, 0), new Vector3(5, 5, 11), hull, null, Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2));
        // Centred just outside the hull's side at -5.5, so the stripe stands out on the face
        // turned to the camera; the cabin windows do the same.
        CityKit.Part(b, "Stripe", PrimitiveShape.Box, new Vector3(0, 3.4f, -5.6f), new Vector3(36, 0.8f, 0.3f), Color.FromHex("#2F4A63"));
        CityKit.Part(b, "Cabin", PrimitiveShape.Box, new Vector3(-6, 7, 0), new Vector3(12, 7, 8), Color.FromHex("#F4F1EA"));
        CityKit.Part(b, "Windows", PrimitiveShape.Box, new Vector3(-6, 7.5f, -4.1f), new Vector3(10, 2.4f, 0.3f), Color.FromHex("#2F4A63"));
        CityKit.Part(b, "Mast", PrimitiveShape.Cylinder, new Vector3(6, 16, 0), new Vector3(0.8f, 26, 0.8f), Color.FromHex("#6B4A2F"));
    }
}
