namespace BusGame;

/// <summary>
/// Names of the pictures the desktop renderer's icon painter draws (set them as <see cref="Image.Sprite"/>
/// or <see cref="Button.PressedSprite"/>). An image draws its shape in <see cref="Image.Color"/> (skipped
/// when fully transparent) and the picture over it in <see cref="Image.SpriteColor"/>, fitted into the
/// widget's rectangle and turned by <see cref="Image.Rotation"/>. An unknown name draws a question mark,
/// so a typo shows on screen instead of vanishing.
/// </summary>
public static class Sprites
{
    // driving controls
    public const string Throttle = "throttle";
    public const string ThrottlePressed = "throttle-pressed";
    public const string Brake = "brake";
    public const string BrakePressed = "brake-pressed";
    public const string ArrowLeft = "arrow-left";
    public const string ArrowRight = "arrow-right";
    public const string ArrowUp = "arrow-up";
    public const string ArrowDown = "arrow-down";
    public const string SteeringWheel = "steering-wheel";
    public const string Handbrake = "handbrake";
    public const string HandbrakePressed = "handbrake-pressed";
    public const string Horn = "horn";
    public const string EngineKey = "engine-key";
    public const string Camera = "camera";
    public const string Eye = "eye";
    public const string GearDrive = "gear-drive";
    public const string GearReverse = "gear-reverse";
    public const string Door = "door";
    public const string Indicator = "indicator";

    // game state
    public const string Pause = "pause";
    public const string Settings = "settings";
    public const string Fuel = "fuel";
    public const string Heart = "heart";
    public const string Coin = "coin";
    public const string Bus = "bus";
    public const string Lock = "lock";
    public const string Check = "check";
    public const string Star = "star";
    public const string StarEmpty = "star-empty";
    public const string Trophy = "trophy";
    public const string Flag = "flag";
    public const string Clock = "clock";
    public const string Speedometer = "speedometer";
    public const string Parking = "parking";
    public const string Mountain = "mountain";
    public const string City = "city";

    // navigation
    public const string Play = "play";
    public const string Home = "home";
    public const string Restart = "restart";
    public const string Next = "next";
    public const string Back = "back";
    public const string Close = "close";
    public const string Plus = "plus";
    public const string Minus = "minus";
    public const string Cart = "cart";
    public const string Share = "share";
    public const string Info = "info";
    public const string Exit = "exit";

    // sound and rewards
    public const string SoundOn = "sound-on";
    public const string SoundOff = "sound-off";
    public const string Music = "music";
    public const string MusicOff = "music-off";
    public const string Video = "video";

    // map and people
    public const string MapPin = "map-pin";
    public const string Pointer = "pointer";
    public const string Person = "person";
    public const string BusStop = "bus-stop";

    // plain shapes
    public const string Circle = "circle";
    public const string Ring = "ring";
    public const string Gradient = "gradient";

    /// <summary>Every name above, for checks that each one is drawn.</summary>
    public static readonly string[] All =
    {
        Throttle, ThrottlePressed, Brake, BrakePressed, ArrowLeft, ArrowRight, ArrowUp, ArrowDown, SteeringWheel,
        Handbrake, HandbrakePressed, Horn, EngineKey, Camera, Eye, GearDrive, GearReverse, Door, Indicator,
        Pause, Settings, Fuel, Heart, Coin, Bus, Lock, Check, Star, StarEmpty, Trophy, Flag, Clock, Speedometer,
        Parking, Mountain, City,
        Play, Home, Restart, Next, Back, Close, Plus, Minus, Cart, Share, Info, Exit,
        SoundOn, SoundOff, Music, MusicOff, Video,
        MapPin, Pointer, Person, BusStop,
        Circle, Ring, Gradient,
    };
}
