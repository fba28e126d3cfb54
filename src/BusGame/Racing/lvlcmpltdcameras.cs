#pragma warning disable CS8981 // the game's own lower-case behaviour names
using System.Collections;
using BusGame.Engine;

namespace BusGame;

/// <summary>A level-end camera switch: a blink, then the driving camera hands over to the orbit camera.</summary>
public sealed class lvlcmpltdcameras : Behaviour
{
    public GameObject? blink;

    public void Endcamras() => StartCoroutine(Manager());

    public IEnumerator Manager()
    {
        blink?.SetActive(true);
        yield return new WaitForSecondsRealtime(0.7f);
        if (GetComponent<RigidBody>() is { } body) body.IsKinematic = true;
        var rm = RacingManager.instance;
        var drive = rm?.DrivingCam?.GetComponent<DrivingCamera>();
        if (drive != null) drive.Enabled = false;
        var orbit = rm?.DrivingCaminner?.GetComponent<finalrotate>();
        if (orbit != null) orbit.Enabled = true;
    }
}
