namespace BusGame.Engine;

/// <summary>
/// Marks a class whose instances a copied template keeps sharing with its original: resources (meshes, clips,
/// sounds), services (the game, a scene, the mixer) and read-only data. Every other class of the game's own that a
/// component holds is a helper object the copy gets its own copy of (see <see cref="GameObject.Instantiate(GameObject, Transform?, bool)"/>).
/// </summary>
[AttributeUsage(AttributeTargets.Class, Inherited = true)]
public sealed class SharedByCopiesAttribute : Attribute
{
}
