namespace BusGame.Engine;

/// <summary>Anything attached to a scene object: behaviours, renderers, colliders, widgets.</summary>
public abstract class Component
{
    private GameObject? gameObject;

    public GameObject GameObject => gameObject ?? throw new InvalidOperationException("component is not attached");
    public Transform Transform => GameObject.Transform;
    public string Name => GameObject.Name;
    public string Tag => GameObject.Tag;
    public bool IsDestroyed { get; internal set; }

    internal void Attach(GameObject owner) => gameObject = owner;

    /// <summary>A field-by-field copy, detached, for copying templates.</summary>
    internal Component ShallowCopy()
    {
        var copy = (Component)MemberwiseClone();
        copy.gameObject = null;
        copy.IsDestroyed = false;
        copy.ResetForCopy();
        return copy;
    }

    internal virtual void ResetForCopy() { }

    public T? GetComponent<T>() where T : class => GameObject.GetComponent<T>();
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => GameObject.GetComponentInChildren<T>(includeInactive);
    public bool CompareTag(string tag) => GameObject.CompareTag(tag);

    /// <summary>Called on the copy after GameObject.Instantiate has copied the fields.</summary>
    protected virtual void OnCloned(Component original) { }

    internal void RunCloned(Component original) => OnCloned(original);

    /// <summary>Called when the object becomes active in the hierarchy, and when the component is enabled.</summary>
    internal virtual void ActiveChanged(bool active) { }

    internal virtual void DestroyNow()
    {
        IsDestroyed = true;
        Game.CurrentOrNull?.NoteDestroyed();
    }

    public override string ToString() => $"{GetType().Name} on {gameObject?.Name ?? "(detached)"}";
}
