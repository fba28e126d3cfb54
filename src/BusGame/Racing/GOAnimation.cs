using System.Collections;
using BusGame.Engine;

namespace BusGame;

/// <summary>
/// The start countdown: three count images, each announced by a short flash, then the go sign, all
/// in real time (9.4 s, unaffected by the time scale). At the go moment the driving screen, the
/// driving camera and the race's music come on and the manager releases the field; 2 s later the
/// player's wrong-way check starts and the countdown removes itself.
/// </summary>
public sealed class GOAnimation : Behaviour
{
    public const float Length = 9.4f;

    public GameObject? path1;
    public GameObject? path2;
    public GameObject? path3;
    public GameObject? blink2;
    public GameObject? blink3;
    public GameObject? blink4;
    public GameObject? goo;
    public Camera? _driveMainCamera;
    public GameObject? blinkcanvas;

    /// <summary>The countdown's beeps: one with each count image, a higher one at the go moment.</summary>
    public AudioSource? CountSound;
    public AudioSource? GoSound;

    /// <summary>Real time at which the go moment came (NaN before).</summary>
    public float WentAt { get; private set; } = float.NaN;

    protected override void Awake() => StartCoroutine(Manager());

    public IEnumerator Manager()
    {
        // each step waits for its moment from the start, so late frames never add up
        float start = Time.UnscaledTime;
        WaitForSecondsRealtime Until(float at) => new(start + at - Time.UnscaledTime);
        path1?.SetActive(true);
        CountSound?.Play();
        yield return Until(2.5f);
        blink2?.SetActive(true);
        yield return Until(2.8f);
        path2?.SetActive(true);
        path1?.SetActive(false);
        blink2?.SetActive(false);
        CountSound?.Play();
        yield return Until(5.8f);
        blink3?.SetActive(true);
        yield return Until(6.1f);
        path3?.SetActive(true);
        path2?.SetActive(false);
        blink3?.SetActive(false);
        CountSound?.Play();
        yield return Until(9.1f);
        blink4?.SetActive(true);
        yield return Until(Length);
        path3?.SetActive(false);
        blink4?.SetActive(false);
        goo?.SetActive(true);
        GoSound?.Play();
        depthSettings();
    }

    public void depthSettings()
    {
        WentAt = Time.UnscaledTime;
        var rm = RacingManager.instance;
        rm?.Gamepaly_panel?.SetActive(true);
        if (_driveMainCamera != null) _driveMainCamera.Enabled = true;
        // the start camera's view is covered from now on: drawing it under the driving view would cost a second frame
        rm?.startCamObj?.SetActive(false);
        int i = Mainmenu.lvlnumber - 1;
        if (rm != null && i >= 0 && i < rm.gameplayAudiosource.Length && rm.gameplayAudiosource[i] is { } music)
        {
            music.GameObject.SetActive(true);
            music.Play();
        }
        var listener = _driveMainCamera?.GetComponent<AudioListener>();
        if (listener != null)
        {
            listener.Enabled = false;
            listener.Enabled = true;
        }
        rm?.AfterGo();
        Invoke(nameof(destoryit), 2f);
    }

    public void destoryit()
    {
        var pm = RacingManager.instance?.PlayerBus?.GetComponent<PositionManager>();
        if (pm != null) pm.checkBackMoving = true;
        if (blinkcanvas != null) GameObject.Destroy(blinkcanvas);
        GameObject.Destroy(GameObject);
    }
}
