using System.Numerics;
using BusGame.Content.City;
using Xunit;

namespace BusGame.Tests.Driving;

/// <summary>The passenger camera at every stop of the city, for every bus: out of every object, with the door in clear view.</summary>
public sealed class PassengerCameraTests
{
    // the camera's near plane and a little room: a point this close to a wall already shows its inside
    private const float Clearance = 0.35f;

    private static List<SolidBox> AllSolids()
    {
        var geometry = CityGeometry.Get();
        var parts = Enum.GetValues<CityPart>().Select(geometry.Part).Concat(geometry.Entrances).Concat(geometry.Fences);
        return parts.SelectMany(p => p.Solids).ToList();
    }

    private static bool Inside(SolidBox box, Vector3 p, float margin)
    {
        var d = Vector3.Abs(p - box.Center);
        var half = box.Size / 2f + new Vector3(margin);
        return d.X < half.X && d.Y < half.Y && d.Z < half.Z;
    }

    // the stop sign's board over its post, ahead of the bay: not a collider, but in the way of a view all the same
    private static SolidBox SignBoard(StopSite stop)
    {
        var dir = stop.Pose.Forward;
        var right = RoadGraph.RightOf(dir);
        var centre = CityMap.Instance.Roads.Streets[stop.Street].PointAt(0.5f);
        var at = centre + right * (RoadGraph.HalfWidth + 0.6f) + dir * 9f + new Vector3(0f, CityGeometry.PaveY + 3.1f, 0f);
        return new SolidBox(at, Vector3.Abs(right * 0.9f + dir * 0.06f) + new Vector3(0f, 0.9f, 0f));
    }

    // the stop's small things that have no collider: the bin beside the shelter and the waiting figures
    private static IEnumerable<(Vector3 Base, float Radius, float Height)> Columns(StopSite stop)
    {
        var aside = RoadGraph.RightOf(stop.Shelter.Forward) * 3.2f;
        yield return (stop.Shelter.Position + aside, 0.3f, 0.9f + CityGeometry.PaveY);
        foreach (var spot in stop.StandingSpots) yield return (spot.Position, 0.35f, 1.95f);
    }

    private static bool InColumn((Vector3 Base, float Radius, float Height) c, Vector3 p, float margin)
    {
        var flat = new Vector2(p.X - c.Base.X, p.Z - c.Base.Z);
        return flat.Length() < c.Radius + margin && p.Y < c.Base.Y + c.Height + margin;
    }

    [Fact]
    public void The_camera_stands_in_no_object_and_sees_the_door_at_every_stop()
    {
        var solids = AllSolids();
        var stops = CityMap.Instance.StopSites;
        var problems = new List<string>();
        for (int bus = 0; bus < BusCatalog.Count; bus++)
        {
            var spec = BusCatalog.Get(bus);
            var views = new[]
            {
                ("front", PassengerViews.Front(spec), PassengerViews.FrontDoor(spec)),
                ("back", PassengerViews.Back(spec), PassengerViews.RearDoor(spec)),
            };
            foreach (var (name, (local, rotation), door) in views)
            {
                // the camera looks at the door it is meant for
                var looking = Vector3.Transform(Vector3.UnitZ, rotation);
                Assert.True(Vector3.Dot(looking, Vector3.Normalize(door - local)) > 0.999f, $"bus {bus} {name} view does not look at its door");
                // the bus stops anywhere in the stop's volume: its middle and both ends
                foreach (var (stop, shift) in stops.SelectMany(st => new[] { -1.5f, 0f, 1.5f }.Select(d => (st, d))))
                {
                    var dir = stop.Pose.Forward;
                    var right = RoadGraph.RightOf(dir);
                    // the bus parked in the bay turns its kerb side (+x) to the pavement
                    Assert.True(Vector3.Distance(Vector3.Transform(Vector3.UnitX, stop.Pose.Rotation), right) < 1e-3f);
                    var solidsHere = solids.Append(SignBoard(stop)).ToList();
                    Vector3 World(Vector3 v) => stop.Pose.Position + right * v.X + Vector3.UnitY * v.Y + dir * (v.Z + shift);
                    var eye = World(local);
                    var target = World(door);
                    string where = $"bus {bus} {name} view at stop {stop} ({shift} m along)";
                    if (solidsHere.Any(s => Inside(s, eye, Clearance))) problems.Add(where + ": inside a solid");
                    if (Columns(stop).Any(c => InColumn(c, eye, Clearance))) problems.Add(where + ": inside a bin or a figure");
                    // nothing solid between the camera and the door, nor the front row of waiting figures, between the kerb and
                    // the shelter's face (those in or beside it are hidden by it from any view of the door); the bus's own side is
                    // where the door is, so the sight line stops short of it
                    float shelterFace = Vector3.Dot(stop.Shelter.Position - stop.Pose.Position, right) - 1f;
                    var heads = stop.StandingSpots.Where(s => Vector3.Dot(s.Position - stop.Pose.Position, right) < shelterFace)
                        .Select(s => s.Position + new Vector3(0f, 1.6f, 0f));
                    foreach (var (what, at, upTo) in heads.Select(h => ("a figure", h, 0.97f)).Prepend(("the door", target, 0.9f)))
                    {
                        for (float t = 0.05f; t < upTo; t += 0.02f)
                        {
                            var p = Vector3.Lerp(eye, at, t);
                            if (solidsHere.Any(s => Inside(s, p, 0f)) || Columns(stop).Take(1).Any(c => InColumn(c, p, 0f)))
                            {
                                problems.Add(where + $": {what} is hidden at {t:0.00} of the way");
                                break;
                            }
                        }
                    }
                }
            }
        }
        Assert.True(problems.Count == 0, string.Join("\n", problems.Take(20)));
    }

    [Fact]
    public void The_scene_puts_the_viewpoints_on_the_bus()
    {
        using var host = DrivingLevels.Level(1, autopilot: false);
        host.RunFor(0.2f);
        var bus = GameManager.instance!.PlayerBus!;
        var spec = bus.GetComponent<BusRig>()!.Spec;
        var front = host.FindAny("PassengerCamFront")!.Transform;
        var (local, _) = PassengerViews.Front(spec);
        Assert.Same(bus.Transform, front.Parent);
        Assert.True(Vector3.Distance(local - new Vector3(0f, spec.OriginHeight, 0f), front.LocalPosition) < 1e-4f);
    }
}
