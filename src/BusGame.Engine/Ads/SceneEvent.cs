namespace BusGame.Engine;

/// <summary>
/// A notification raised without arguments to a list of operations set up with the scene. An
/// operation bound with an owner is dropped once its owner is destroyed, so an object that lives
/// across scene loads never calls into a scene that is gone.
/// </summary>
public sealed class SceneEvent
{
    private readonly List<(Component? Owner, Action Action)> listeners = new();

    public int ListenerCount => listeners.Count;

    public void AddListener(Action action) => listeners.Add((null, action ?? throw new ArgumentNullException(nameof(action))));

    public void AddListener(Component owner, Action action)
    {
        ArgumentNullException.ThrowIfNull(owner);
        listeners.Add((owner, action ?? throw new ArgumentNullException(nameof(action))));
    }

    public void RemoveListener(Action action) => listeners.RemoveAll(l => l.Action == action);

    public void RemoveAllListeners() => listeners.Clear();

    public void Invoke()
    {
        listeners.RemoveAll(static l => l.Owner != null && l.Owner.IsDestroyed);
        foreach (var (_, action) in listeners.ToArray())
        {
            try
            {
                action();
            }
            catch (Exception e)
            {
                Log.Error($"a notification's operation failed: {e}");
            }
        }
    }
}
