/*
 * Builds a static display scene from BusCatalog: sky and light first, then a ground slab, then one
 * showroom model per catalogue entry, and last a fixed camera aimed at the row. Everything happens
 * once in Build, which the SceneBuilder attribute ties to the scene name, and the Back action
 * loads the main menu.
 */
using System.Numerics;
using BusGame.Engine;

namespace BusGame;

/// <summary>A development view, scene "BusLineup": the five showroom models side by side with their doors open.</summary>
public static class BusLineup
{
    public const string SceneName = "BusLineup";

    [SceneBuilder(SceneName)]
    public static void Build(Scene scene)
    {
        scene.Render.SkyTop = new Color(0.32f, 0.54f, 0.86f);
        scene.Render.SkyHorizon = new Color(0.8f, 0.87f, 0.93f);
        scene.Render.FogColor = scene.Render.SkyHorizon;
        scene.Render.Ambient = new Color(0.55f, 0.57f, 0.62f);
        scene.Back = () => SceneManager.LoadScene(MainmenuScene.Name);
        var sun = new GameObject("Sun");
        sun.AddComponent<Light>().Intensity = 0.9f;
        sun.Transform.Rotation = MathUtil.FromEuler(45f, 150f, 0f);
        new GameObject("Ground").AddComponent<MeshRenderer>().Mesh = new MeshBuilder()
            .Box(new Vector3(0f, -0.5f, 0f), new Vector3(200f, 1f, 200f), new Color(0.5f, 0.52f, 0.55f))
            .Build("lineup-ground");
        for (int i = 0; i < BusCatalog.Count; i++)
        {
            var bus = BusFactory.CreateShowroomModel(i);
            var spec = BusCatalog.Get(i);
            // side by side, doors (on the right) towards the camera
            bus.Transform.Position = new Vector3(-i * 7f, spec.OriginHeight, -i * 4f);
            // The null-forgiving marks make a rig and its doors a precondition: a model lacking
            // either stops the build here with an exception.
            var rig = bus.GetComponent<BusRig>()!;
            rig.Doors!.Play(rig.DoorClip, 1f);
            // Steps by two, so figures 0, 2, 4 and so on are switched on and the bus looks half
            // full.
            for (int s = 0; s < rig.SeatedFigures.Length; s += 2) rig.SeatedFigures[s].SetActive(true);
        }
        var cam = new GameObject("Camera");
        cam.AddComponent<Camera>().FieldOfView = 50f;
        cam.Transform.Position = new Vector3(12f, 4.5f, 12f);
        cam.Transform.LookAt(new Vector3(-4f, 1.5f, 0f));
    }
}
