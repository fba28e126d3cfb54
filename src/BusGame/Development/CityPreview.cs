using System.Globalization;
using System.Numerics;
using BusGame.Engine;

namespace BusGame.Content.City;

/// <summary>
/// A development scene: the world alone, seen from a chosen viewpoint, for looking at the city without
/// playing. <c>--scene CityPreview --level N</c> picks viewpoint N (1..<see cref="Views"/> count, with its
/// layout); the environment variable BELLWAY_PREVIEW_CAMERA="x,y,z,tx,ty,tz" places the camera anywhere.
/// </summary>
public static class CityPreview
{
    /// <summary>A viewpoint; with <paramref name="Far"/> the camera sees only that far, in a level's fog.</summary>
    public sealed record View(string Name, Vector3 Eye, Vector3 Target, CityLayout Layout, float Far = 0f);

    public static readonly IReadOnlyList<View> Views =
    [
        new("city from above the south-west", new Vector3(-330, 160, -330), new Vector3(0, 0, 0), CityLayout.CityOnly),
        new("street level at Central Station", new Vector3(-25, 2.2f, -2.2f), new Vector3(40, 1.5f, -4f), CityLayout.CityOnly),
        new("driver's view, as far as a level sees", new Vector3(-70, 5f, -2.2f), new Vector3(0, 2f, -2.2f), CityLayout.CityWithEnv1, 320f),
        new("plaza and town hall", new Vector3(-40, 18, -20), new Vector3(-40, 4, 40), CityLayout.CityOnly),
        new("east gate into Waterside", new Vector3(230, 12, -30), new Vector3(330, 0, 0), CityLayout.CityWithEnv1),
        new("Waterside quay", new Vector3(480, 20, -110), new Vector3(560, 0, 0), CityLayout.Env1Alone),
        new("Harbour yards", new Vector3(-60, 40, -300), new Vector3(0, 0, -460), CityLayout.CityWithEnv2),
        new("Hillside village", new Vector3(-300, 30, 60), new Vector3(-460, 0, 0), CityLayout.Env3Alone),
        new("closed west gate", new Vector3(-255, 4, -3f), new Vector3(-300, 1, 0), CityLayout.CityOnly),
        new("fuel station", new Vector3(-62, 7, 70), new Vector3(-40, 1, 96), CityLayout.CityOnly),
        new("whole world", new Vector3(0, 700, -120), new Vector3(0, 0, -40), CityLayout.CityWithEnv1),
    ];

    /// <summary>The viewpoint the next preview shows (0-based); set from the command line.</summary>
    public static int ViewIndex { get; set; }

    [ResetStatics]
    private static void ResetStatics() => ViewIndex = 0;

    [LaunchHook]
    private static void Apply(LaunchOptions o)
    {
        if (o.Scene == "CityPreview" && o.Level is int n) ViewIndex = Math.Clamp(n - 1, 0, Views.Count - 1);
    }

    [SceneBuilder("CityPreview")]
    private static void Build(Scene scene)
    {
        var world = CityWorldBuilder.Build();
        var view = Views[Math.Clamp(ViewIndex, 0, Views.Count - 1)];
        world.ApplyLayout(view.Layout);
        var (eye, target) = (view.Eye, view.Target);
        if (ParseCamera(Environment.GetEnvironmentVariable("BELLWAY_PREVIEW_CAMERA")) is { } custom) (eye, target) = custom;

        scene.Render.Fog = true;
        // high viewpoints see the whole world, so the fog starts beyond it
        float reach = Vector3.Distance(eye, target);
        scene.Render.FogStart = view.Far > 0 ? 90f : MathF.Max(150f, reach);
        scene.Render.FogEnd = view.Far > 0 ? view.Far : MathF.Max(900f, reach + 700f);
        var sun = new GameObject("Sun");
        sun.Transform.Rotation = MathUtil.FromEuler(50f, -35f, 0f);
        sun.AddComponent<Light>();

        var cam = new GameObject("Preview Camera");
        cam.Transform.Position = eye;
        cam.Transform.Rotation = MathUtil.LookRotation(target - eye, Vector3.UnitY);
        var c = cam.AddComponent<Camera>();
        c.FarClip = view.Far > 0 ? view.Far : 1500f;
        c.FieldOfView = 60f;
    }

    /// <summary>"x,y,z,tx,ty,tz" to an eye and a target; null when the text is missing or malformed.</summary>
    public static (Vector3, Vector3)? ParseCamera(string? text)
    {
        if (string.IsNullOrWhiteSpace(text)) return null;
        var parts = text.Split(',');
        if (parts.Length != 6) return null;
        var v = new float[6];
        for (int i = 0; i < 6; i++)
            if (!float.TryParse(parts[i], NumberStyles.Float, CultureInfo.InvariantCulture, out v[i]) || !float.IsFinite(v[i])) return null;
        var eye = new Vector3(v[0], v[1], v[2]);
        var target = new Vector3(v[3], v[4], v[5]);
        return eye == target ? null : (eye, target);
    }
}
