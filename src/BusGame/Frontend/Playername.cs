/*
 * Asks for a player name until one has been saved or the panel dismissed. Awake opens the panel
 * while the PNENTERED flag is 0; savePlayerName and ClosePlayerName each store a name, set that
 * flag and hide the panel.
 */
using BusGame.Engine;

namespace BusGame;

/// <summary>The one-time panel that asks for the player's name (shown in the race standings).</summary>
public sealed class Playername : Behaviour
{
    public const int MaxLength = 12;

    public static Playername? instance;

    public InputField? PlayerNameinput;
    public GameObject? playernamepanel;
    public GameObject? edit;
    public Image? pic;
    public string[] imgs = Array.Empty<string>();
    public Color[] imgColors = Array.Empty<Color>();
    public bool editbool;

    [ResetStatics]
    internal static void ResetStatics() => instance = null;

    public bool IsOpen => playernamepanel != null && playernamepanel.ActiveInHierarchy;

    protected override void Awake()
    {
        instance = this;
        editbool = true;
        if (PlayerNameinput != null) PlayerNameinput.CharacterLimit = MaxLength;
        // Only opens the panel, never hides it, so it must start hidden for a player whose flag is
        // set.
        if (SaveStore.GetInt(SaveKeys.PNENTERED) == 0) playernamepanel?.SetActive(true);
    }

    protected override void OnDestroy()
    {
        // A newer instance may have taken the field already, and must not be cleared by an older
        // one.
        if (instance == this) instance = null;
    }

    protected override void Update()
    {
        // editbool makes this happen once: the first character hides the edit object, and emptying
        // the field does not bring it back.
        if (editbool && PlayerNameinput != null && PlayerNameinput.Text.Length > 0)
        {
            edit?.SetActive(false);
            editbool = false;
        }
    }

    public void savePlayerName()
    {
        // spaces alone are no name
        string typed = (PlayerNameinput?.Text ?? "").Trim();
        SaveStore.SetString(SaveKeys.playername, typed.Length == 0 ? "Player01" : typed);
        SaveStore.SetInt(SaveKeys.PNENTERED, 1);
        playernamepanel?.SetActive(false);
    }

    public void ClosePlayerName()
    {
        // Overwrites any stored name, and ignores text typed so far.
        SaveStore.SetString(SaveKeys.playername, "You");
        SaveStore.SetInt(SaveKeys.PNENTERED, 1);
        playernamepanel?.SetActive(false);
    }

    /// <summary>Shows the chosen avatar; it is not stored.</summary>
    public void playerselected(int index)
    {
        if (pic == null || index < 0 || index >= imgs.Length) return;
        pic.Sprite = imgs[index];
        // imgColors may be shorter than imgs; the sprite then keeps its previous tint.
        if (index < imgColors.Length) pic.SpriteColor = imgColors[index];
    }
}
