namespace BusGame;

/// <summary>The tags the game's trigger volumes and vehicles are recognised by, spelled as the scenes use them.</summary>
public static class Tags
{
    public const string Untagged = "Untagged";
    public const string PickTrigger = "picktrigger";
    public const string DropTrigger = "droptrigger";
    public const string Coin = "coin";
    public const string Fuel = "fuel";
    public const string Player = "Player";
    public const string Parking = "parking";
    public const string ParkingEnter = "penter";
    public const string Hit = "hit";
    public const string Opponent = "opponent";
    public const string Horn = "horn";
    public const string Ai = "Ai";
    public const string RotationPoint = "rotationpoint";
}
