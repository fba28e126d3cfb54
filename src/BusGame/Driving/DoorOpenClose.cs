/*
 * Opens and closes the doors with a single clip: both calls go through Play, which sets the sign
 * of Direction, starts the clip and schedules the animator's switch-off four seconds later.
 */
using BusGame.Engine;

namespace BusGame;

/// <summary>Plays the bus's door clip forwards to open and backwards to close.</summary>
public sealed class DoorOpenClose : Behaviour
{
    public Animator? animator;
    public string animationclipname = "door";

    protected override void Awake()
    {
        animator ??= GetComponent<Animator>();
        if (animator != null) animator.Speed = 1f;
    }

    public void opendoor() => Play(1f);

    public void CloseDoor() => Play(-1f);

    private void Play(float direction)
    {
        if (animator != null)
        {
            // TurnoffAnimator left it disabled after the previous move, so it must be enabled
            // before the clip can run.
            animator.Enabled = true;
            animator.SetFloat("Direction", direction);
            animator.Play(animationclipname);
        }
        Invoke(nameof(TurnoffAnimator), 4f);
    }

    public void TurnoffAnimator()
    {
        if (animator != null) animator.Enabled = false;
    }
}
