/*
 * Drives the camera in play and in an orbit view. CamFollower measures its offset once in Start
 * and reapplies it in LateUpdate, until CamRotatae on the same object disables it and rolls the
 * view instead. CameraHolder works separately: it keeps yaw, pitch and distance as fields, and
 * Place turns them into a position and rotation around Holder.
 */
using System.Numerics;
using Zarvine.Platform;

namespace Zarvine.Game;

/// <summary>Shows the selected character and keeps the camera at a fixed offset from it.</summary>
public sealed class CamFollower : Component
{
    [MayStayEmpty("found when it starts")] public GameObject? playerParent;
    public List<GameObject> playersList = new();
    public Vector3 offSet;

    public override void Start()
    {
        playerParent = FindWithTag("PlayerParent");
        if (playerParent is null) return;
        var t = playerParent.transform;
        for (int i = 0; i < t.childCount; i++) playersList.Add(t.GetChild(i).gameObject);
        int selected = SavedIndex.Player(PrefStore);
        // With no parent found the list is empty, so any index fails this test and the camera
        // stays put.
        if ((uint)selected >= (uint)playersList.Count) return;
        playersList[selected].SetActive(true);
        offSet = transform.position - playersList[selected].transform.position;
    }

    public override void LateUpdate()
    {
        int selected = SavedIndex.Player(PrefStore);
        if ((uint)selected >= (uint)playersList.Count) return;
        transform.position = playersList[selected].transform.position + offSet;
    }
}

/// <summary>Added at the chest: stops the camera following and rolls it slowly in place.</summary>
public sealed class CamRotatae : Component
{
    public const float DegreesPerFrame = 0.3f;

    public override void Update()
    {
        // The step is per frame, not scaled by time: 60 frames a second give 18 degrees a second.
        transform.Rotate(Vector3.UnitZ, DegreesPerFrame, Space.Self);
        var follower = GetComponent<CamFollower>();
        if (follower is not null) follower.enabled = false;
    }
}

/// <summary>Keeps its object turned toward a target, world up as up.</summary>
public sealed class CamlookAt : Component
{
    public Transform? target;

    public override void Update()
    {
        if (target is not null) transform.LookAt(target.position, MathX.Up);
    }
}

/// <summary>An orbit camera around a holder object: drag to turn, scroll to zoom.</summary>
public sealed class CameraHolder : Component
{
    public Transform? Holder;
    public float currDistance = 5f;
    public float xRotate = 250f;
    public float yRotate = 120f;
    public float yMinLimit = -20f;
    public float yMaxLimit = 80f;
    /// <summary>
    /// Distance last placed; starting at 0, it differs from currDistance and makes the first
    /// LateUpdate place the camera without a drag.
    /// </summary>
    public float prevDistance;
    public float x;
    public float y;

    public override void Start()
    {
        var e = transform.eulerAngles;
        x = e.Y;
        // Pitch as a signed angle, so a camera looking down a little starts at a small positive pitch.
        y = e.X > 180f ? e.X - 360f : e.X;
    }

    public override void LateUpdate()
    {
        if (currDistance < 2) currDistance = 2;
        currDistance -= 20f * Input.GetAxis("Mouse ScrollWheel");
        if (Holder is not null && (Input.GetMouseButton(0) || Input.GetMouseButton(1)))
        {
            float s = Input.dpi >= 200 ? Input.dpi / 200f : 1f;
            var pointer = Input.mousePosition;
            // Presses in this corner don't orbit. It grows with screen density: at 400 dpi s is 2,
            // giving 760 by 500 pixels. Returning leaves prevDistance alone, so a zoom made
            // meanwhile is placed on a later frame.
            if (pointer.X < 380 * s && Input.screenHeight - pointer.Y < 250 * s) return;
            Input.cursorVisible = false;
            Input.cursorLocked = true;
            x += Input.GetAxis("Mouse X") * xRotate * 0.02f;
            y -= Input.GetAxis("Mouse Y") * yRotate * 0.02f;
            y = ClampAngle(y, yMinLimit, yMaxLimit);
            Place();
        }
        else
        {
            Input.cursorVisible = true;
            Input.cursorLocked = false;
        }
        if (prevDistance != currDistance)
        {
            prevDistance = currDistance;
            Place();
        }
    }

    void Place()
    {
        if (Holder is null) return;
        var rot = MathX.FromEuler(y, x, 0);
        transform.rotation = rot;
        // Backing off along the rotated Z axis keeps Holder straight ahead at currDistance.
        transform.position = Holder.position + Vector3.Transform(new Vector3(0, 0, -currDistance), rot);
    }

    public static float ClampAngle(float angle, float min, float max)
    {
        // Corrects by one turn at most: 370 becomes 10 before the clamp.
        if (angle < -360f) angle += 360f;
        if (angle > 360f) angle -= 360f;
        return Math.Clamp(angle, min, max);
    }
}
