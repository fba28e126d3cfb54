#pragma warning disable CS8981 // the game's own lower-case behaviour names
using BusGame.Engine;

namespace BusGame;

/// <summary>A group of coins: one holder child per coin, the coin itself the holder's first child.</summary>
public sealed class coin : Behaviour
{
    public const float RespawnSeconds = 120f;

    public bool isReactivate;

    public void ReActivateCoin() => Invoke(nameof(Activate), RespawnSeconds);

    public void Activate()
    {
        var holders = Transform.Children;
        for (int i = 0; i < holders.Count; i++)
        {
            if (holders[i].ChildCount == 0) continue;
            var c = holders[i].GetChild(0).GameObject;
            c.SetActive(false);
            c.SetActive(true);
        }
        isReactivate = false;
    }
}
