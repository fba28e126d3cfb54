#pragma warning disable CS8981 // the game's own lower-case behaviour names
using BusGame.Engine;

namespace BusGame;

/// <summary>The one-time guided tour of the driving screen: thirteen pointers, each with a short text.</summary>
public sealed class howtoplay : Behaviour
{
    public const int Steps = 13;

    public GameObject? helppanel;
    public GameObject?[] hand = new GameObject?[Steps];
    public GameObject? helptext;
    public int Counter;

    protected override void Awake()
    {
        if (SaveStore.GetInt(SaveKeys.Help, 0) != 0) return;
        var gm = GameManager.instance;
        gm?.MapItems?.SetActive(true);
        gm?.Gamepaly_panel?.SetActive(true);
        gm?.Startbhand?.SetActive(false);
        helppanel?.SetActive(true);
        Counter = 0;
        SetHand(0, true);
        SetText(0, true);
    }

    /// <summary>True while the tour is on screen.</summary>
    public bool Running => helppanel != null && helppanel.ActiveInHierarchy;

    public void Okey()
    {
        // a press after the tour has ended (a double click) must not run past the last step
        if (Counter >= Steps) return;
        SetHand(Counter, false);
        Counter += 1;
        if (Counter <= Steps - 1)
        {
            SetText(Counter - 1, false);
            SetHand(Counter, true);
            SetText(Counter, true);
            return;
        }
        SetText(Steps - 1, false);
        helppanel?.SetActive(false);
        var gm = GameManager.instance;
        gm?.Instaruction_Panel?.SetActive(true);
        gm?.Startbhand?.SetActive(true);
        gm?.MapItems?.SetActive(false);
        SaveStore.SetInt(SaveKeys.Help, 1);
    }

    private void SetHand(int i, bool on)
    {
        if (i >= 0 && i < hand.Length) hand[i]?.SetActive(on);
    }

    private void SetText(int i, bool on)
    {
        if (helptext != null && i >= 0 && i < helptext.Transform.ChildCount) helptext.Transform.GetChild(i).GameObject.SetActive(on);
    }
}
