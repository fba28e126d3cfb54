namespace BusGame.Engine;

/// <summary>
/// Runs the game without a window, audio device or GPU, on a manual clock: tests, benchmarks and
/// tools step frames with an explicit time step, press widgets and keys, and read any object's state.
/// </summary>
public sealed class HeadlessHost : IDisposable
{
    public const float DefaultStep = 1f / 60f;

    public HeadlessHost(Game game) => Game = game;

    public Game Game { get; }
    public InputState Input => Game.Input;
    public Scene? Scene => Game.Scenes.Active;

    /// <summary>Steps one frame of <paramref name="dt"/> seconds.</summary>
    public void Step(float dt = DefaultStep) => Game.Step(dt);

    public void StepFrames(int frames, float dt = DefaultStep)
    {
        for (int i = 0; i < frames && !Game.QuitRequested; i++) Game.Step(dt);
    }

    /// <summary>Runs for a number of seconds of real (unscaled) time in frames of <paramref name="dt"/>.</summary>
    public void RunFor(float seconds, float dt = DefaultStep)
    {
        int frames = (int)MathF.Ceiling(seconds / dt - 1e-4f);
        StepFrames(frames, dt);
    }

    /// <summary>Steps until the condition holds or the time runs out; true when it held.</summary>
    public bool RunUntil(Func<bool> condition, float maxSeconds, float dt = DefaultStep)
    {
        float t = 0f;
        while (t < maxSeconds && !Game.QuitRequested)
        {
            if (condition()) return true;
            Game.Step(dt);
            t += dt;
        }
        return condition();
    }

    /// <summary>Presses a visible button by its name or the command it sends.</summary>
    public bool Press(string nameOrCommand) => Game.Ui.Press(nameOrCommand);

    /// <summary>Presses and releases a key across two frames, as a person would.</summary>
    public void TapKey(Key key, float dt = DefaultStep)
    {
        Input.SetKey(key, true);
        Step(dt);
        Input.SetKey(key, false);
        Step(dt);
    }

    public void HoldKey(Key key) => Input.SetKey(key, true);
    public void ReleaseKey(Key key) => Input.SetKey(key, false);

    /// <summary>A click of the left button at a point in reference units.</summary>
    public void ClickAt(System.Numerics.Vector2 point, float dt = DefaultStep)
    {
        Input.PointerPresent = true;
        Input.Pointer = point;
        Input.SetMouse(MouseButton.Left, true);
        Step(dt);
        Input.SetMouse(MouseButton.Left, false);
        Step(dt);
    }

    public GameObject? Find(string name) => Game.Scenes.FindByName(name);

    /// <summary>Finds an object by name whether it is active or not.</summary>
    public GameObject? FindAny(string name)
    {
        foreach (var scene in new[] { Game.Scenes.Active, Game.Scenes.Persistent })
        {
            if (scene == null) continue;
            foreach (var o in scene.Objects)
                if (o.Name == name) return o;
        }
        return null;
    }

    public T? FindObjectOfType<T>() where T : class => Game.Scenes.FindOfType<T>(true);

    public void Dispose() => Game.Dispose();
}
