/*
 * Keeps a vehicle's place up to date by counting, not by sorting. Start collects the other
 * vehicles and sets a first order; from then on LateUpdate runs Navigation, which advances the
 * waypoint and lap, then refreshes tempDistance, then lets PositionCalulator compare it with the
 * tempDistance the other vehicles publish. The place and the flags in opponentLogicBool must
 * change together, since a flag records which side of an opponent this vehicle was last counted
 * on. A coroutine refreshes the 3D sign separately.
 */
using System.Collections;
using System.Numerics;
using BusGame.Engine;

namespace BusGame;

/// <summary>
/// A vehicle's place in the race. Each vehicle follows the track's waypoints and compares its
/// remaining distance with every other vehicle's after every frame; a pair swaps order only when
/// their distances cross, and vehicles on different laps leave each other's order alone. On the
/// player's bus it also drives the wrong-way sign.
/// </summary>
public sealed class PositionManager : Behaviour
{
    /// <summary>
    /// Switches the ranking only: Navigation, the text and the sign coroutine run without it.
    /// </summary>
    public bool calculatePosition = true;

    /// <summary>The 3D sign's look for each place (entry k − 1 for place k).</summary>
    public Mesh?[] positions_Material = Array.Empty<Mesh?>();
    public Text? positionTxt;
    public GameObject? positioncanvas;
    public string Playername = "";
    public MeshRenderer? positonDisplay_Object;
    public int position;
    public int total_Contestants;
    public PositionManager[] initialArray = Array.Empty<PositionManager>();
    public PositionManager[] opponetVehicles = Array.Empty<PositionManager>();
    /// <summary>
    /// Entry i belongs to opponetVehicles[i]: true while that opponent counts as ahead. The place
    /// is 1 plus the number of true entries, so true, false, false among four vehicles means
    /// second.
    /// </summary>
    public bool[] opponentLogicBool = Array.Empty<bool>();
    public WaypointContainer? waypoints_Container;
    public int current_Waypoint;
    public int lap_No = 1;
    public int nextWaypoint_PassRadius = 40;
    public float currentDistance;
    public bool BackMoving;
    public bool checkBackMoving;
    /// <summary>
    /// Distance to the current waypoint that the wrong-way check compares against.
    /// </summary>
    public float temp;
    public bool changingWayPoint;
    public float tempDistance;

    /// <summary>
    /// Texts for 0 to 16 are made once because LateUpdate needs one each frame; PlaceText formats
    /// 17 and above on demand.
    /// </summary>
    private static readonly string[] PlaceTexts = Enumerable.Range(0, 17).Select(i => i.ToString(System.Globalization.CultureInfo.InvariantCulture)).ToArray();
    private static readonly WaitForSecondsRealtime HalfSecond = new(0.5f);

    protected override void Start()
    {
        waypoints_Container = GameObject.FindObjectOfType<WaypointContainer>();
        if (calculatePosition)
        {
            GetOpponents();
            InitializeStartingPosition();
        }
        StartCoroutine(Displaypositiondely());
    }

    public void GetOpponents()
    {
        // The scan includes this vehicle, which is left out below: five found give four opponents
        // and five contestants. The test on k prevents an overrun should this vehicle not be among
        // those found.
        initialArray = GameObject.FindObjectsOfType<PositionManager>().ToArray();
        var list = new PositionManager[Math.Max(0, initialArray.Length - 1)];
        int k = 0;
        foreach (var p in initialArray)
            if (p.GameObject != GameObject && k < list.Length) list[k++] = p;
        opponetVehicles = list;
        initialArray = Array.Empty<PositionManager>();
        total_Contestants = opponetVehicles.Length + 1;
    }

    public void InitializeStartingPosition()
    {
        // Starts from last place and gains one for each opponent it is ahead of. A tie counts as
        // behind: while waypoints, laps and distances are all equal, a vehicle begins last with
        // its flags true, and PositionCalulator then moves it up.
        position = total_Contestants;
        opponentLogicBool = new bool[opponetVehicles.Length];
        for (int i = 0; i < opponetVehicles.Length; i++)
        {
            var o = opponetVehicles[i];
            bool ahead;
            if (current_Waypoint > o.current_Waypoint) ahead = true;
            else if (lap_No > o.lap_No) ahead = true;
            else if (current_Waypoint < o.current_Waypoint) ahead = false;
            else ahead = currentDistance < o.currentDistance;
            if (ahead)
            {
                opponentLogicBool[i] = false;
                position -= 1;
            }
            else opponentLogicBool[i] = true;
        }
        ShowSign();
    }

    protected override void LateUpdate()
    {
        // Written before this frame's ranking, so the text shows the result of the previous pass.
        if (positionTxt != null) positionTxt.Value = PlaceText(position);
        Navigation();
        if (calculatePosition)
        {
            // With five waypoints 100 m apart, a vehicle 30 m short of waypoint 2 has 200 + 30 =
            // 230 left. A smaller value means further ahead.
            tempDistance = RemainingDistance(current_Waypoint) + currentDistance;
            PositionCalulator();
        }
    }

    public void Navigation()
    {
        var wc = waypoints_Container;
        if (wc == null || wc.Count == 0) return;
        var own = Transform.Position;
        var target = wc.Position(current_Waypoint);
        // Taking over the vehicle's own height makes this a horizontal distance, so a waypoint
        // above or below the road is still reached.
        target.Y = own.Y;
        currentDistance = Transform.InverseTransformPoint(target).Length();
        // The waypoint changed in the last frame, so temp still refers to the old one. Going from
        // 39 m before the old waypoint to 139 m before the new one would otherwise read as driving
        // backwards.
        if (changingWayPoint)
        {
            temp = currentDistance;
            changingWayPoint = false;
        }
        if (currentDistance < nextWaypoint_PassRadius)
        {
            current_Waypoint += 1;
            changingWayPoint = true;
            if (current_Waypoint >= wc.Count)
            {
                current_Waypoint = 0;
                lap_No += 1;
                // Adds to the locks already set. With lap_No starting at 1, the lap test holds
                // from the first wrap.
                if (lap_No >= 2 && CompareTag("Ai") && GetComponent<RigidBody>() is { } body)
                    body.Constraints |= LockedAxes.PositionZ | LockedAxes.RotationZ;
            }
        }
        // GOAnimation sets this on the player's bus 2 s after the go moment; a vehicle without it
        // never touches the shared sign.
        if (!checkBackMoving) return;
        // Each branch stores the new distance, so growth is judged from one frame to the next: 0.2
        // m more sets BackMoving, 0.05 m more or standing still keeps the last verdict, and any
        // decrease clears it.
        if (currentDistance - 0.1f > temp)
        {
            BackMoving = true;
            temp = currentDistance;
            ShowWrongWay();
        }
        else if (currentDistance < temp)
        {
            BackMoving = false;
            temp = currentDistance;
            HideWrongWay();
        }
        else
        {
            temp = currentDistance;
            if (BackMoving) ShowWrongWay();
            else HideWrongWay();
        }
    }

    private static void ShowWrongWay()
    {
        if (breakk.instance is { wrongway: true }) RacingManager.instance?.wrongway?.SetActive(true);
    }

    private static void HideWrongWay() => RacingManager.instance?.wrongway?.SetActive(false);

    /// <summary>The length of the track from waypoint <paramref name="index"/> to the last one.</summary>
    public float RemainingDistance(int index)
    {
        var wc = waypoints_Container;
        if (wc == null) return 0f;
        float sum = 0f;
        // A negative index counts from the first waypoint; the last waypoint, or a container with
        // fewer than two, gives 0.
        for (int k = Math.Max(0, index); k < wc.Count - 1; k++) sum += Vector3.Distance(wc.Position(k), wc.Position(k + 1));
        return sum;
    }

    public void PositionCalulator()
    {
        for (int i = 0; i < opponetVehicles.Length; i++)
        {
            var o = opponetVehicles[i];
            if (o == null || o.IsDestroyed || o.GameObject.IsDestroyed)
            {
                // The flags go by array index, so a lost vehicle means rebuilding both arrays and
                // the place; the loop must not go on with the old ones.
                GetOpponents();
                InitializeStartingPosition();
                return;
            }
            if (o.lap_No != lap_No) continue;
            if (tempDistance < o.tempDistance)
            {
                // The flag makes a pass count once: at 120 m against 125 m, third becomes second
                // and the flag turns false, so the same comparison does nothing in the next frame.
                // Equal distances change nothing.
                if (opponentLogicBool[i] && position >= 2)
                {
                    position -= 1;
                    opponentLogicBool[i] = false;
                }
            }
            else if (tempDistance > o.tempDistance)
            {
                if (!opponentLogicBool[i] && position < total_Contestants)
                {
                    position += 1;
                    opponentLogicBool[i] = true;
                }
            }
        }
    }

    public IEnumerator Displaypositiondely()
    {
        while (true)
        {
            yield return HalfSecond;
            ShowSign();
        }
    }

    private void ShowSign()
    {
        // A place without a mesh, such as fifth with four entries, leaves the sign as it was.
        int i = position - 1;
        if (positonDisplay_Object != null && i >= 0 && i < positions_Material.Length) positonDisplay_Object.Mesh = positions_Material[i];
    }

    public void ZeroVelocity()
    {
        if (GetComponent<RigidBody>() is { } body) body.Velocity = Vector3.Zero;
    }

    /// <summary>Eliminates the vehicle in last place; the player's bus is never removed.</summary>
    public bool Knockout()
    {
        // False means nobody was eliminated, and the standings are rebuilt for the next call.
        // First place is tested separately because a lone vehicle is both first and last. For the
        // player in last place the result is true, though the bus stays.
        if (position == 1 || position != total_Contestants)
        {
            GetOpponents();
            InitializeStartingPosition();
            return false;
        }
        if (CompareTag("Player")) return true;
        GameObject.Destroy(GameObject);
        return true;
    }

    internal static string PlaceText(int place) => place >= 0 && place < PlaceTexts.Length ? PlaceTexts[place] : place.ToString(System.Globalization.CultureInfo.InvariantCulture);
}
