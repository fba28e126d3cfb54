namespace BusGame.Engine;

/// <summary>
/// The ear of the scene, usually on the driving camera. Positional sources are heard relative to
/// the last enabled listener; with none, relative to the main camera.
/// </summary>
public sealed class AudioListener : Behaviour
{
}
