/*
 * Lines up the camera with the character picked in the saved settings: Start lists the children of
 * the tagged parent, shows the chosen one and records the gap to it, and LateUpdate reapplies that
 * gap after the frame's Update calls.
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
        // The unsigned cast turns a negative index into a huge one, so this single test rejects
        // both ends.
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
