/*
 * Adds the visible parts of four kinds of building to an existing node, in that node's own space:
 * y rises from the ground at 0 and the front faces −z, toward the viewer. Each method works up
 * from the body to the roof through CityKit.Part, which takes a centre and a full size, so a box
 * standing on some height is placed half its own height above it. Tower and Gabled depend on their
 * arguments alone. Adobe and Neon also draw from the kit's shared Random, so adding or removing a
 * draw there changes everything the city builds afterwards.
 */
using System.Numerics;
using Wrecktown.Engine.Mathematics;
using Wrecktown.Engine.Rendering;
using Wrecktown.Engine.Scene;

namespace Wrecktown.Game.Content.World;

/// <summary>The shapes of the buildings: parts added to a building node whose origin is the middle of its footprint at ground level.</summary>
internal static class Buildings
{
    /// <summary>An office tower: body, window rows, parapet, rooftop plant and maybe a setback crown or mast.</summary>
    public static void Tower(SceneNode b, Vector3 size, Color body, Color glass, Color? glow, Color trim, bool crown, bool mast)
    {
        // With a crown the body stops at 78% of the height and the crown fills the rest: a tower
        // of 100 gets a body of 78 and a crown of 22.
        float baseH = crown ? size.Y * 0.78f : size.Y;
        CityKit.Part(b, "Body", PrimitiveShape.Box, new Vector3(0, baseH / 2, 0), new Vector3(size.X, baseH, size.Z), body);
        CityKit.Part(b, "Plinth", PrimitiveShape.Box, new Vector3(0, 3, 0), new Vector3(size.X + 1.5f, 6, size.Z + 1.5f), trim);
        // The rows start on the plinth's top at 6, and the same 6 comes off the height so that
        // they still end below the roof: a body of 78 leaves 72, which gives (72 − 4) / 9 = 7
        // rows.
        CityKit.Windows(b, new Vector3(size.X, baseH - 6, size.Z), 6, glass, glow);
        CityKit.Part(b, "Parapet", PrimitiveShape.Box, new Vector3(0, baseH + 1, 0), new Vector3(size.X + 1, 2, size.Z + 1), trim);
        float top = baseH;
        if (crown)
        {
            var crownSize = new Vector3(size.X * 0.66f, size.Y - baseH, size.Z * 0.66f);
            CityKit.Part(b, "Crown", PrimitiveShape.Box, new Vector3(0, baseH + (crownSize.Y / 2), 0), crownSize, body);
            CityKit.Windows(b, crownSize, baseH - 2, glass, glow, 9, true, 0.8f);
            CityKit.Part(b, "CrownRim", PrimitiveShape.Box, new Vector3(0, size.Y + 1, 0), new Vector3(crownSize.X + 1, 2, crownSize.Z + 1), trim);
            top = size.Y;
        }
        else
        {
            CityKit.Part(b, "Plant", PrimitiveShape.Box, new Vector3(size.X * 0.18f, top + 4, size.Z * 0.1f), new Vector3(size.X * 0.35f, 6, size.Z * 0.4f), trim);
            CityKit.Part(b, "Tank", PrimitiveShape.Cylinder, new Vector3(-size.X * 0.22f, top + 5, size.Z * 0.15f), new Vector3(7, 9, 7), trim);
        }

        if (mast)
        {
            // The mast runs from 1 to 31 above the top, so its foot is buried in the parapet or
            // the crown's rim and no gap shows.
            CityKit.Part(b, "Mast", PrimitiveShape.Cylinder, new Vector3(0, top + 16, 0), new Vector3(1.2f, 30, 1.2f), trim);
            CityKit.Part(b, "Beacon", PrimitiveShape.Sphere, new Vector3(0, top + 31.5f, 0), new Vector3(2.4f), Color.FromHex("#FF4B3A"), Color.FromHex("#FF2A1A"));
        }
    }

    /// <summary>A gabled house: walls, pitched roof along x, windows, a door.</summary>
    public static void Gabled(SceneNode b, Vector3 size, float roofHeight, Color wall, Color roof, Color window, Color door, Color? glow = null, Color? snow = null)
    {
        CityKit.Part(b, "Walls", PrimitiveShape.Box, new Vector3(0, size.Y / 2, 0), size, wall);
        CityKit.Part(b, "Roof", PrimitiveShape.Wedge, new Vector3(0, size.Y + (roofHeight / 2), 0), new Vector3(size.X + 3, roofHeight, size.Z + 3), roof);
        if (snow.HasValue)
        {
            // The snow spans 23% to 101% of the roof's height, so the lower slope stays bare and
            // the ridge is just covered. For a roof of 10 that is 2.3 to 10.1 above the walls.
            CityKit.Part(b, "Snow", PrimitiveShape.Wedge, new Vector3(0, size.Y + (roofHeight * 0.62f), 0), new Vector3(size.X + 3.4f, roofHeight * 0.78f, size.Z + 2.2f), snow.Value);
        }

        // One storey per 12 of height and one opening per 9 of width, rounded down but at least
        // one, so a tiny house still gets its door.
        int floors = Math.Max(1, (int)(size.Y / 12));
        int across = Math.Max(1, (int)(size.X / 9));
        for (int f = 0; f < floors; f++)
        {
            float y = 6 + (f * 12);
            for (int i = 0; i < across; i++)
            {
                float x = ((i + 0.5f) / across - 0.5f) * size.X;
                // The door replaces the middle window of the ground floor; with an even count,
                // such as 4, index 2 puts it right of the centre.
                if (f == 0 && i == across / 2)
                {
                    // Standing 0.1 in front of the wall keeps the panel from lying in the same
                    // plane as the wall's face.
                    CityKit.Flat(CityKit.Part(b, "Door", PrimitiveShape.Panel, new Vector3(x, 4, -(size.Z / 2) - 0.1f), new Vector3(4, 8, 1), door));
                    continue;
                }

                CityKit.Flat(CityKit.Part(b, "Window", PrimitiveShape.Panel, new Vector3(x, y, -(size.Z / 2) - 0.1f), new Vector3(3.8f, 4.6f, 1), window, glow));
            }
        }
    }

    /// <summary>A flat-roofed adobe block with a parapet, small deep windows and sometimes a dome or a roof shelter.</summary>
    public static void Adobe(CityKit kit, SceneNode b, Vector3 size, Color wall, Color trim, Color window, Color? dome)
    {
        CityKit.Part(b, "Walls", PrimitiveShape.Box, new Vector3(0, size.Y / 2, 0), size, wall);
        CityKit.Part(b, "Parapet", PrimitiveShape.Box, new Vector3(0, size.Y + 1.2f, 0), new Vector3(size.X + 0.6f, 2.4f, size.Z + 0.6f), trim);
        CityKit.Part(b, "Roof", PrimitiveShape.Box, new Vector3(0, size.Y + 0.4f, 0), new Vector3(size.X - 2, 1, size.Z - 2), wall);
        int floors = Math.Max(1, (int)(size.Y / 11));
        int across = Math.Max(1, (int)(size.X / 10));
        for (int f = 0; f < floors; f++)
        {
            for (int i = 0; i < across; i++)
            {
                float x = ((i + 0.5f) / across - 0.5f) * size.X;
                CityKit.Flat(CityKit.Part(b, "Window", PrimitiveShape.Panel, new Vector3(x, 5.5f + (f * 11), -(size.Z / 2) - 0.1f), new Vector3(3, 4.2f, 1), window));
            }
        }

        if (dome.HasValue)
        {
            // This is a full width, not a radius: a 40 by 30 block gets a dome 21 wide. The dome's
            // centre lies on the drum's top, so only its upper half shows.
            float r = MathF.Min(size.X, size.Z) * 0.7f;
            CityKit.Part(b, "Drum", PrimitiveShape.Cylinder, new Vector3(0, size.Y + 2.5f, 0), new Vector3(r * 0.9f, 5, r * 0.9f), wall);
            CityKit.Part(b, "Dome", PrimitiveShape.Sphere, new Vector3(0, size.Y + 5, 0), new Vector3(r, r * 0.9f, r), dome.Value);
        }
        else if (kit.Random.NextSingle() < 0.4f)
        {
            // The chance is drawn only for blocks without a dome, so domed and plain blocks use up
            // different amounts of the random sequence.
            CityKit.Part(b, "Shelter", PrimitiveShape.Box, new Vector3(size.X * 0.2f, size.Y + 5, size.Z * 0.15f), new Vector3(size.X * 0.35f, 8, size.Z * 0.35f), wall);
        }
    }

    /// <summary>A dark tower with glowing neon bands, edge lights and maybe a billboard.</summary>
    public static void Neon(CityKit kit, SceneNode b, Vector3 size, Color body, Color glass, Color neonA, Color neonB, bool billboard, bool spire)
    {
        CityKit.Part(b, "Body", PrimitiveShape.Box, new Vector3(0, size.Y / 2, 0), size, body);
        CityKit.Windows(b, size, 0, glass, Color.FromHex("#2B3C7A"), 8, true, 0.8f);
        // Each gap is drawn anew, and the bands stop 6 short of the roof. A tower of 100 has bands
        // at 14 and at 42 to 58, and a third if the next step stays below 94. The back gets none.
        for (float y = 14; y < size.Y - 6; y += kit.Range(28, 44))
        {
            CityKit.Flat(CityKit.Part(b, "Band", PrimitiveShape.Box, new Vector3(0, y, -(size.Z / 2) - 0.6f), new Vector3(size.X + 0.4f, 1.4f, 0.5f), neonA, neonA));
            CityKit.Flat(CityKit.Part(b, "Band", PrimitiveShape.Box, new Vector3((size.X / 2) + 0.6f, y, 0), new Vector3(0.5f, 1.4f, size.Z + 0.4f), neonA, neonA));
            CityKit.Flat(CityKit.Part(b, "Band", PrimitiveShape.Box, new Vector3(-(size.X / 2) - 0.6f, y, 0), new Vector3(0.5f, 1.4f, size.Z + 0.4f), neonA, neonA));
        }

        CityKit.Part(b, "Edge", PrimitiveShape.Box, new Vector3(-(size.X / 2), size.Y / 2, -(size.Z / 2)), new Vector3(1.2f, size.Y, 1.2f), neonB, neonB);
        CityKit.Part(b, "Edge", PrimitiveShape.Box, new Vector3(size.X / 2, size.Y / 2, -(size.Z / 2)), new Vector3(1.2f, size.Y, 1.2f), neonB, neonB);
        CityKit.Part(b, "Rim", PrimitiveShape.Box, new Vector3(0, size.Y + 0.8f, 0), new Vector3(size.X + 1, 1.6f, size.Z + 1), neonB, neonB);
        if (billboard)
        {
            float w = size.X * 0.8f;
            float y = size.Y * kit.Range(0.45f, 0.7f);
            // The board's back lies 1.1 in front of the wall, which clears the neon bands, whose
            // faces reach 0.85.
            CityKit.Part(b, "Billboard", PrimitiveShape.Box, new Vector3(0, y, -(size.Z / 2) - 1.6f), new Vector3(w, w * 0.55f, 1), neonB, neonB);
            CityKit.Part(b, "BillboardArt", PrimitiveShape.Box, new Vector3(0, y, -(size.Z / 2) - 2.2f), new Vector3(w * 0.7f, w * 0.3f, 0.4f), neonA, neonA);
        }

        if (spire)
        {
            CityKit.Part(b, "Spire", PrimitiveShape.Pyramid, new Vector3(0, size.Y + (size.X * 0.6f), 0), new Vector3(size.X, size.X * 1.2f, size.Z), body);
            // The needle starts 1 below the spire's tip so the two join: on a tower 30 wide the
            // tip is 36 above the roof and the needle runs from 35 to 57.
            CityKit.Part(b, "Needle", PrimitiveShape.Cylinder, new Vector3(0, size.Y + (size.X * 1.2f) + 10, 0), new Vector3(1, 22, 1), neonA, neonA);
        }
    }
}
