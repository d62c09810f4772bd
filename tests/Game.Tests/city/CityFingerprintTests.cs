/*
 * Generates the city for four seeds and compares a SHA-256 over its data with a recorded hash.
 * Fingerprint writes the CityData field by field to a memory stream, from the terrain and roads
 * through buildings and spawn points to the lane networks, and hashes the bytes. No scene or world
 * is involved. The order and width of the writes are part of the result, so an edit to Fingerprint
 * itself can change the hashes although the city stays the same.
 */
using System.Numerics;
using System.Security.Cryptography;

namespace Game.Tests;

/// <summary>
/// Pins the generated city to the bit: any change in what the generator makes, or in the order it draws
/// from the random source, changes the hash. A deliberate change of the city updates the constants.
/// </summary>
public class CityFingerprintTests
{
    [Theory]
    [InlineData(7, "8BEADE088692C527D95027BF0B214DB145784236FEDEEA40CE570F7C88E3C490")]
    [InlineData(1, "6C48AEF220E0C2F745B99D02EB9402B70194C589F8ECA4419ED568DE65757038")]
    [InlineData(2, "C8E9D6F9A6D985B633AAE2849C03920C7746202D025C3780B5CF2E83E0FC2728")]
    [InlineData(12345, "45534C68C80860F4CE51DD080ACF8A8B5BA26209C827C84FF10FBD2686E738A8")]
    public void Generated_city_is_the_recorded_one(int seed, string expected)
    {
        Assert.Equal(expected, Fingerprint(CityGenerator.Generate(seed)));
    }

    /// <summary>
    /// Reads the data without changing it. The Write overload follows the field's type, so turning
    /// an int field into a long writes 8 bytes instead of 4 and changes the hash even when the
    /// values are equal.
    /// </summary>
    internal static string Fingerprint(CityData c)
    {
        using var ms = new MemoryStream();
        using (var w = new BinaryWriter(ms))
        {
            // The float's exact bits go in, so a difference in the last binary digit shows up.
            void F(float v) => w.Write(BitConverter.SingleToInt32Bits(v));
            void V3(Vector3 v) { F(v.X); F(v.Y); F(v.Z); }
            void V4(Vector4 v) { F(v.X); F(v.Y); F(v.Z); F(v.W); }
            void R(GroundRect r) { F(r.MinX); F(r.MinZ); F(r.MaxX); F(r.MaxZ); }
            void P(CityPoint p) { V3(p.Position); F(p.Yaw); w.Write(p.District); }
            // The count goes before the items, so that an item moving from the end of one list to
            // the start of the next still changes the bytes.
            void Points(List<CityPoint> l) { w.Write(l.Count); foreach (var p in l) P(p); }
            void Rects(List<GroundRect> l) { w.Write(l.Count); foreach (var r in l) R(r); }
            // Writes the points of a lane or of a connector, as both use the same point type.
            // Besides the position it covers the reservation fields, the indices of parallel lanes
            // and the links to points on other connectors.
            void Lane(TSPoints[] pts)
            {
                w.Write(pts.Length);
                foreach (var p in pts)
                {
                    V3(p.point); w.Write(p.reservationID); w.Write(p.laneReservationID); w.Write(p.connectorReservationCount);
                    F(p.distanceToNextPoint); w.Write(p.rightParalelLaneIndex); w.Write(p.leftParalelLaneIndex); F(p.maxSpeedLimit);
                    w.Write(p.otherConnectorsPoints.Length);
                    foreach (var o in p.otherConnectorsPoints) { w.Write(o.lane); w.Write(o.connector); w.Write(o.pointIndex); }
                }
            }

            // The seed is hashed too, so two seeds give different hashes even if they made the
            // same city.
            w.Write(c.Config.Seed);
            R(c.Bounds);
            var t = c.Terrain;
            F(t.MinX); F(t.MinZ); F(t.Cell); w.Write(t.CountX); w.Write(t.CountZ);
            w.Write(t.Heights.Length);
            foreach (var h in t.Heights) F(h);
            w.Write(c.Lines.Count);
            foreach (var l in c.Lines)
            {
                // Enums are written as their numbers: renaming a member leaves the hash alone,
                // renumbering it does not.
                w.Write(l.AlongZ); w.Write(l.Index); F(l.Coord); w.Write((int)l.Kind);
                w.Write(l.LanesPositive); w.Write(l.LanesNegative); F(l.Width);
            }
            w.Write(c.Junctions.Count);
            foreach (var j in c.Junctions)
            {
                w.Write(j.Id); w.Write(j.I); w.Write(j.J); V3(j.Position); R(j.Surface);
                foreach (var a in j.Arms) w.Write(a);
                w.Write(j.HasLights); w.Write(j.StopArm);
            }
            w.Write(c.Segments.Count);
            foreach (var s in c.Segments)
            {
                // The segment refers to its line as an object, so the line's index in Lines stands
                // for it.
                w.Write(s.Id); w.Write(c.Lines.IndexOf(s.Line)); w.Write(s.FromJunction); w.Write(s.ToJunction); R(s.Surface);
                w.Write(s.Lanes.Count);
                foreach (var l in s.Lanes) w.Write(l);
            }
            Rects(c.Plazas);
            w.Write(c.Blocks.Count);
            foreach (var b in c.Blocks)
            {
                w.Write(b.Id); w.Write(b.I); w.Write(b.J); w.Write((int)b.Kind); R(b.Interior); R(b.Outer); w.Write(b.District);
            }
            Rects(c.Pavements);
            w.Write(c.Buildings.Count);
            foreach (var b in c.Buildings)
            {
                w.Write(b.Id); w.Write(b.Block); R(b.Footprint); F(b.Height); V4(b.Color); w.Write((int)b.Site);
            }
            w.Write(c.Sites.Count);
            foreach (var s in c.Sites)
            {
                w.Write((int)s.Kind); w.Write(s.Building); V3(s.Entrance); F(s.Yaw); V3(s.DriveIn); R(s.Forecourt);
            }
            w.Write(c.Furniture.Count);
            foreach (var f in c.Furniture) { w.Write((int)f.Kind); V3(f.Position); F(f.Yaw); V3(f.Size); }
            w.Write(c.Districts.Count);
            foreach (var d in c.Districts) { w.Write(d.Id); w.Write(d.Name); R(d.Area); }
            w.Write(c.ParkingSpots.Count);
            foreach (var s in c.ParkingSpots) { V3(s.Position); F(s.Yaw); w.Write(s.Free); }
            // A missing spot is written as -2, because IndexOf already gives -1 for a spot that is
            // not in the list. The fourth parking spot would be written as 3.
            w.Write(c.ReplacementCarSpot is null ? -2 : c.ParkingSpots.IndexOf(c.ReplacementCarSpot));
            Points(c.QuestGivers);
            Points(c.PoliceSpawns);
            Points(c.GangStarts);
            Points(c.PickupSpawns);
            w.Write(c.Lanes.Length);
            // A lane is written with its own points first and then its connectors, each with
            // points of its own. The limits, weights and densities that traffic works with are
            // included, so a change of tuning shows up as well as a change of shape.
            foreach (var l in c.Lanes)
            {
                V3(l.conectorA); V3(l.conectorB);
                w.Write(l.middlePoints.Count);
                foreach (var m in l.middlePoints) V3(m);
                F(l.laneWidth); w.Write((int)l.vehicleType); F(l.maxSpeed); w.Write(l.CountPoints); w.Write(l.CountConnectors);
                Lane(l.points);
                w.Write(l.connectors.Length);
                foreach (var k in l.connectors)
                {
                    V3(k.conectorA); V3(k.conectorB);
                    w.Write(k.middlePoints.Count);
                    foreach (var m in k.middlePoints) V3(m);
                    Lane(k.points);
                    // Links to other lanes are plain numbers, so reordering the lanes changes the
                    // hash here as well as through the order of the loop.
                    w.Write(k.nextLane); w.Write(k.previousLane); w.Write(k.forcedStop); w.Write(k.priority); w.Write((int)k.direction);
                    F(k.totalDistance); F(k.randomWeight); w.Write((int)k.vehicleType); F(k.remainingGreenLightTime);
                }
                w.Write(l.laneLinkRight); w.Write(l.laneLinkLeft); F(l.trafficDensity); F(l.totalOcupation); F(l.totalDistance);
            }
            w.Write(c.TrafficLights.Count);
            foreach (var l in c.TrafficLights)
            {
                w.Write(l.Junction); w.Write(l.Order); V3(l.Position); F(l.Yaw);
                w.Write(l.StopPoints.Count);
                // A stop point is written as its numbers and the flag for a connector, and the
                // order within the light counts.
                foreach (var s in l.StopPoints) { w.Write(s.lane); w.Write(s.connector); w.Write(s.point); w.Write(s.isConnector); }
            }
            w.Write(c.WalkerLanes.Length);
            foreach (var l in c.WalkerLanes)
            {
                w.Write(l.ID); w.Write(l.CountPoints);
                w.Write(l.points.Length);
                foreach (var p in l.points) V3(p);
                // Links at the start are written before those at the end, each group with its own
                // count. A link that moves from one end to the other therefore changes the hash
                // even when its target stays the same.
                foreach (var links in new[] { l.lanesFromStart, l.lanesFromEnd })
                {
                    w.Write(links.Length);
                    foreach (var k in links) { w.Write(k.NumTargetLane); w.Write(k.NumTargetPoint); w.Write((int)k.rule); }
                }
            }
        }
        // The writer is closed by now, but ToArray still returns the stream's full contents.
        return Convert.ToHexString(SHA256.HashData(ms.ToArray()));
    }
}
