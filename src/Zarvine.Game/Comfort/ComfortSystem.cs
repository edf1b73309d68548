using Zarvine.Platform;

namespace Zarvine.Game;

/// <summary>
/// Hands the comfort and control settings to the engine every frame: the chosen keys to the binding table,
/// the volume levels to the mixer, the interface size to the UI and reduced motion to the device (whose
/// vibration then shakes nothing). Read from the saved game each time, so a change is heard and seen at once.
/// </summary>
public sealed class ComfortSystem : IEngineSystem
{
    public static void Ensure(Engine engine)
    {
        if (engine.GetSystem<ComfortSystem>() is not null) return;
        var s = new ComfortSystem();
        engine.AddSystem(s);
        s.Apply(engine);
    }

    public void Apply(Engine engine)
    {
        var prefs = engine.Prefs;
        engine.Shared<KeyBindings>().Load(prefs.GetInt(SavedKeys.HoldKey), prefs.GetInt(SavedKeys.PauseKey));
        engine.Audio.SetLevels(Percent(prefs, SavedKeys.MasterVolume), Percent(prefs, SavedKeys.MusicVolume), Percent(prefs, SavedKeys.EffectsVolume));
        float size = Percent(prefs, SavedKeys.UiScale);
        if (engine.GetSystem<UiSystem>() is { } ui) ui.uiScale = size;
        engine.Ads.ControlScale = size;
        engine.Device.ReduceMotion = Comfort.ReducedMotion(prefs);
    }

    static float Percent(PrefStore prefs, IntPrefKey key) => Math.Clamp(prefs.GetInt(key), key.Min, key.Max) / 100f;

    void IEngineSystem.BeforeUpdate(Engine engine) => Apply(engine);

    void IEngineSystem.AfterLateUpdate(Engine engine) { }
}
