using BusGame.Engine;

namespace BusGame;

/// <summary>A volume around an opponent (tagged "horn"): the race's horn sounds as the player's bus leaves it.</summary>
public sealed class PlayerBusHorn : Behaviour
{
    /// <summary>Times the horn sounded (for the HUD's tests).</summary>
    public int Sounded { get; private set; }

    protected override void OnTriggerExit(Collider other) => Left(other.GameObject);

    internal void Left(GameObject go)
    {
        if (!IsActiveAndEnabled || !go.CompareTag("Player")) return;
        Sounded++;
        RacingManager.instance?.horn?.Play();
    }
}
