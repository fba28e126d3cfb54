using BusGame.Engine;

namespace BusGame;

/// <summary>A passenger figure: one that boards disappears when it reaches the door at the end of the bus's boarding path.</summary>
public sealed class BoardingFigure : Behaviour
{
    private PathFollower? follower;

    protected override void Awake()
    {
        follower = GetComponent<PathFollower>();
        if (GetComponent<FootstepSound>() == null) GameObject.AddComponent<FootstepSound>();
        if (follower != null) follower.Arrived += OnArrived;
    }

    private void OnArrived()
    {
        var pick = Player.instance?.Pick;
        if (follower != null && pick != null && follower.Path == pick) GameObject.SetActive(false);
        else GetComponent<Animator>()?.CrossFade("idle", 0.3f);
    }

    protected override void OnDestroy()
    {
        if (follower != null) follower.Arrived -= OnArrived;
    }
}
