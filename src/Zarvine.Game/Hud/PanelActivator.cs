using Zarvine.Platform;

namespace Zarvine.Game;

/// <summary>Hides some of a panel's objects each time it opens and shows them after a real-time delay.</summary>
public sealed class PanelActivator : Component
{
    public GameObject[] gameObjectsToActivate = Array.Empty<GameObject>();
    public float activateTime = 1.5f;
    public float lastTime;

    public override void OnEnable()
    {
        var image = GetComponent<Image>();
        if (image is not null) image.enabled = false;
        foreach (var go in gameObjectsToActivate)
            if (!SetActive(go, false)) return;
        lastTime = Time.realtimeSinceStartup;
    }

    public override void Update()
    {
        if (Time.realtimeSinceStartup - lastTime < activateTime) return;
        var image = GetComponent<Image>();
        if (image is not null) image.enabled = true;
        foreach (var go in gameObjectsToActivate) go?.SetActive(true);
    }
}
