namespace Wrecktown.Engine.Physics;

/// <summary>
/// How far <see cref="PhysicsWorld.ReserveSolver(SolverReserve)"/> grows the solver library's sets. Measured with the "wreck"
/// benchmark and a pool of 1,500 fragments: at most 1,360 contacts at once, islands of up to 415 bodies, bodies
/// with up to 15 neighbours (the ground and the buildings' remains collect hundreds of contacts; they are few and
/// grow once).
/// </summary>
/// <param name="Contacts">Contacts alive at once.</param>
/// <param name="IslandBodies">Bodies every island can hold.</param>
/// <param name="BodyContacts">Contacts (and neighbours) every body can hold.</param>
/// <param name="SpareIslands">Grown islands kept for bodies made later.</param>
/// <param name="FloorContacts">
/// Contacts a static body as wide as a floor (<see cref="FloorArea"/> and more) can hold: the ground of a city ends up
/// under hundreds of pieces.
/// </param>
public readonly record struct SolverReserve(int Contacts, int IslandBodies, int BodyContacts, int SpareIslands, int FloorContacts)
{
    /// <summary>What breaking that many moving bodies at once reaches, with room to spare.</summary>
    public static SolverReserve For(int movingBodies)
    {
        movingBodies = Math.Max(0, movingBodies);
        return new SolverReserve(
            Contacts: movingBodies * 2,
            IslandBodies: Math.Max(16, movingBodies / 3),
            BodyContacts: 24,
            SpareIslands: 64,
            FloorContacts: movingBodies);
    }

    /// <summary>Footprint (square units across x and z) from which a static body counts as a floor.</summary>
    public const float FloorArea = 10_000f;
}
