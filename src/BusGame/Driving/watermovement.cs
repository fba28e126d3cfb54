#pragma warning disable CS8981 // the game's own lower-case behaviour names
using System.Numerics;
using BusGame.Engine;

namespace BusGame;

/// <summary>
/// Makes a water surface sway sideways: our water has no texture to slide, so the surface itself
/// slides by up to <see cref="swayWidth"/> metres, following sin(game time × flowspeed).
/// </summary>
public sealed class watermovement : Behaviour
{
    public float flowspeed = 0.5f;
    public float swayWidth = 1f;

    private MeshRenderer? rend;
    private Vector3 origin;

    protected override void Awake()
    {
        rend = GetComponent<MeshRenderer>();
        origin = Transform.LocalPosition;
    }

    protected override void Update()
    {
        if (rend == null) return;
        float offset = MathF.Sin(Time.TimeSinceStart * flowspeed);
        Transform.LocalPosition = origin + new Vector3(offset * swayWidth, 0f, 0f);
    }
}
