/*
 * Builds the scene the vehicle tests run in and offers helpers that advance it. Create builds
 * ground and bus inside the host's scene callback, wraps them, then runs one second so tests begin
 * with a settled bus. After that, time moves only when a test steps Host, directly or through
 * TimeUntil and DriveTo.
 */
using BusGame.Engine;

namespace BusGame.Tests.Vehicles;

/// <summary>A flat field with one bus on it, stepped at 60 frames a second.</summary>
internal sealed class DriveFixture : IDisposable
{
    private DriveFixture(HeadlessHost host, GameObject bus)
    {
        Host = host;
        Bus = bus;
        Car = bus.GetComponent<CarController>()!;
        Body = bus.GetComponent<RigidBody>()!;
    }

    public HeadlessHost Host { get; }
    public GameObject Bus { get; }
    public CarController Car { get; }
    public RigidBody Body { get; }
    public VehicleControls Controls => Car.Controls;

    public static DriveFixture Create(int busIndex = 0, Action<Scene>? extra = null, bool player = false)
    {
        GameObject? bus = null;
        var host = TestGame.WithScene(scene =>
        {
            TestWorld.FlatGround(12000f);
            bus = BusFactory.Create(busIndex, playerDriven: player);
            // With the AI driver off, nothing but the test sets the controls of a bus without a
            // player.
            if (!player) bus.GetComponent<AiDriver>()!.Enabled = false;
            extra?.Invoke(scene);
        });
        var f = new DriveFixture(host, bus!);
        // settle on the suspension
        host.RunFor(1f);
        return f;
    }

    /// <summary>
    /// Degrees from +Z towards +X: forward (0, 0, 1) gives 0 and (1, 0, 0) gives 90.
    /// </summary>
    public float Heading => MathF.Atan2(Bus.Transform.Forward.X, Bus.Transform.Forward.Z) * MathUtil.Rad2Deg;

    /// <summary>Steps until the condition holds; the seconds it took, or null.</summary>
    public float? TimeUntil(Func<bool> condition, float maxSeconds)
    {
        float t = 0f;
        while (t < maxSeconds)
        {
            if (condition()) return t;
            Host.Step();
            t += HeadlessHost.DefaultStep;
        }
        // The last step ends the loop before its result is tested, so the condition gets one more
        // check here.
        return condition() ? t : null;
    }

    /// <summary>
    /// Clears every control, holds full throttle for at most 40 simulated seconds, and returns with
    /// the bus coasting at or just above kmh.
    /// </summary>
    public void DriveTo(float kmh)
    {
        Controls.Clear();
        Controls.Throttle = 1f;
        var took = TimeUntil(() => Car.Speed >= kmh, 40f);
        if (took == null) throw new InvalidOperationException($"never reached {kmh} km/h (at {Car.Speed})");
        Controls.Throttle = 0f;
    }

    public void Dispose() => Host.Dispose();
}
