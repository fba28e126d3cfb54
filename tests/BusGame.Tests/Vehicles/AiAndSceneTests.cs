/*
 * Drives buses through whole scenes instead of single parts. The first tests build a ground,
 * waypoints and a computer-driven bus by hand, then run the host until the driver has made
 * progress or a time limit passes. The test-drive ones start the ready-made scene, with its static
 * settings written between creating the game and starting the scene. The last ones run the physics
 * benchmark and check how the chase camera places itself behind a bus.
 */
using System.Numerics;
using BusGame.Engine;
using Xunit;

namespace BusGame.Tests.Vehicles;

public class AiAndSceneTests
{
    [Fact]
    public void ComputerDriverCompletesALapOfAWaypointLoop()
    {
        // Filled in by the scene builder, which has run by the time WithScene returns, so the code
        // after it can use the driver.
        AiDriver? ai = null;
        using var host = TestGame.WithScene(_ =>
        {
            TestWorld.FlatGround(600f);
            var wc = new GameObject("Track").AddComponent<WaypointContainer>();
            foreach (var p in TestDriveSetup.Loop(0f, 8f))
            {
                var w = new GameObject("wp");
                w.Transform.SetParent(wc.Transform, false);
                w.Transform.LocalPosition = p;
                wc.Waypoints.Add(w.Transform);
            }
            var bus = BusFactory.Create(2, playerDriven: false);
            bus.Transform.Position = wc.Position(0);
            bus.Transform.Rotation = MathUtil.LookRotation(Vector3.UnitZ, Vector3.UnitY);
            ai = bus.GetComponent<AiDriver>();
            // found by type when not given
            ai!.Waypoints = null;
        });
        int laps = 0;
        ai!.LapCompleted += () => laps++;
        float worstUp = 1f, fastest = 0f;
        // The condition doubles as a probe: each call records the worst tilt and the highest speed
        // before it looks at the lap count, so both figures cover the whole run. If 120 s pass
        // without a lap, the message tells where the driver got to.
        Assert.True(host.RunUntil(() =>
        {
            worstUp = MathF.Min(worstUp, ai.Transform.Up.Y);
            fastest = MathF.Max(fastest, ai.Car!.Speed);
            return laps >= 1;
        }, 120f), $"no lap: at waypoint {ai.CurrentWaypoint}, speed {ai.Car!.Speed}");
        // Up.Y is the cosine of the tilt, so 0.95 allows a lean of about 18 degrees.
        Assert.True(worstUp > 0.95f, $"rolled to {worstUp}");
        Assert.True(fastest > 40f, $"it drives, not crawls ({fastest})");
        // disabled, it stops the bus
        ai.Enabled = false;
        host.RunFor(8f);
        Assert.True(ai.Car.Speed < 1f, $"still at {ai.Car.Speed}");
    }

    [Fact]
    public void ComputerDriverBacksOutWhenItIsStuckAgainstAWall()
    {
        AiDriver? ai = null;
        using var host = TestGame.WithScene(_ =>
        {
            TestWorld.FlatGround(600f);
            var wall = new GameObject("Wall") { Tag = "hit" };
            wall.Transform.Position = new Vector3(1f, 0f, 16f);
            var wc2 = wall.AddComponent<BoxCollider>();
            // With the wall at x = 1 this spans x from -3 to 5 and z from 15.5 to 16.5. It cuts
            // the line x = 0 towards the first waypoint at z = 50, and the way round is shorter on
            // the negative side.
            wc2.Size = new Vector3(8f, 4f, 1f);
            wc2.Center = new Vector3(0f, 2f, 0f);
            var wc = new GameObject("Track").AddComponent<WaypointContainer>();
            foreach (var p in new[] { new Vector3(0f, 0f, 50f), new Vector3(40f, 0f, 50f), new Vector3(40f, 0f, -40f) })
            {
                var w = new GameObject("wp");
                w.Transform.SetParent(wc.Transform, false);
                w.Transform.LocalPosition = p;
                wc.Waypoints.Add(w.Transform);
            }
            var bus = BusFactory.Create(0, playerDriven: false, wc);
            ai = bus.GetComponent<AiDriver>();
        });
        // the wall lies across the way to the first waypoint; backing out and turning away finds the way round
        Assert.True(host.RunUntil(() => ai!.CurrentWaypoint >= 1, 90f), $"stuck at {ai!.Transform.Position}");
    }

    [Fact]
    public void TestDriveSceneBuildsAndTheChosenBusDrivesWithTheKeyboard()
    {
        using var host = TestGame.Create();
        // Has to come after Create, which resets the statics, and before Start, which builds the
        // scene with the chosen bus.
        TestDriveSetup.BusIndex = 3;
        host.Game.Start(TestDriveSetup.SceneName);
        host.RunFor(1f);
        var player = GameObject.FindWithTag("Player")!;
        Assert.Equal(3, player.GetComponent<BusRig>()!.Index);
        Assert.Equal(2, GameObject.FindGameObjectsWithTag("Ai").Count);
        Assert.NotNull(GameObject.FindObjectOfType<DrivingCamera>());
        var car = player.GetComponent<CarController>()!;
        host.HoldKey(Key.W);
        host.RunFor(4f);
        Assert.True(car.Speed > 20f, $"speed {car.Speed}");
        host.ReleaseKey(Key.W);

        // the view key switches to the cockpit and back, swapping the driver and steering models
        var cam = GameObject.FindObjectOfType<DrivingCamera>()!;
        host.TapKey(Key.C);
        Assert.True(cam.InnerView);
        var prig = player.GetComponent<BusRig>()!;
        Assert.False(prig.Driver!.ActiveSelf);
        Assert.Same(prig.InnerSteering, car.SteeringWheel);
        Assert.True(Vector3.Distance(cam.Transform.Position, prig.CockpitCamera!.Position) < 0.01f);
        // from the cockpit the outer shell is not drawn, or it would wall the view in
        var lens = cam.GetComponent<Camera>()!;
        // A camera draws a layer when that layer's bit is set in the mask, so zero here means the
        // shell's layer is left out. After the switch back the same test must give a non-zero
        // result.
        Assert.Equal(0, lens.CullingMask & (1 << prig.BodyRenderer!.GameObject.Layer));
        host.TapKey(Key.C);
        Assert.False(cam.InnerView);
        Assert.NotEqual(0, lens.CullingMask & (1 << prig.BodyRenderer.GameObject.Layer));

        // 1/2/3 pick the input mode
        host.TapKey(Key.Digit2);
        Assert.Equal(VehicleInputMode.SteeringWheel, VehicleSettings.InputMode);
        host.TapKey(Key.Digit3);
        Assert.Equal(VehicleInputMode.Tilt, VehicleSettings.InputMode);
    }

    [Fact]
    public void OutOfRangeBusIndexDrivesBusZero()
    {
        using var host = TestGame.Create();
        TestDriveSetup.BusIndex = 9;
        TestDriveSetup.ComputerBuses = 0;
        host.Game.Start(TestDriveSetup.SceneName);
        host.Step();
        Assert.Equal(0, GameObject.FindWithTag("Player")!.GetComponent<BusRig>()!.Index);
    }

    [Fact]
    public void PhysicsBenchmarkRunsAndReportsItsFigures()
    {
        var text = PhysicsBenchmark.Run(30, 5);
        // Only the labels are looked for, since the timings themselves differ from machine to
        // machine.
        Assert.Contains("median", text);
        Assert.Contains("p99", text);
    }

    [Fact]
    public void ChaseCameraFollowsBehindAndPullsInFrontOfAWall()
    {
        DrivingCamera? cam = null;
        GameObject? bus = null;
        using var host = TestGame.WithScene(_ =>
        {
            TestWorld.FlatGround(600f);
            bus = BusFactory.Create(0, playerDriven: false);
            // With its driver off the bus stays near the origin facing +Z, so the camera limits
            // below can be plain world z values.
            bus.GetComponent<AiDriver>()!.Enabled = false;
            var camObj = new GameObject("Camera");
            camObj.AddComponent<Camera>();
            cam = camObj.AddComponent<DrivingCamera>();
            cam.Target = bus.Transform;
        });
        host.RunFor(1f);
        var behind = cam!.Transform.Position;
        Assert.True(behind.Z < -8f, $"camera at {behind}");
        Assert.True(Vector3.Dot(cam.Transform.Forward, Vector3.UnitZ) > 0.8f, "it looks along the bus");

        // a wall right behind the bus: the camera comes in front of it
        var wall = new GameObject("Wall");
        // The collider is 1 thick, so the wall fills z from -9.5 to -8.5. A camera in front of it
        // must therefore have z above -8.5, while the first check has just shown it further back
        // than -8.
        wall.Transform.Position = new Vector3(0f, 0f, -9f);
        var wc = wall.AddComponent<BoxCollider>();
        wc.Size = new Vector3(40f, 20f, 1f);
        wc.Center = new Vector3(0f, 10f, 0f);
        host.RunFor(1f);
        Assert.True(cam.Transform.Position.Z > -8.5f, $"camera at {cam.Transform.Position} is inside the wall");
    }
}
