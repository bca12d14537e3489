namespace Singoff.Engine;

/// <summary>
/// Resets every piece of process-wide engine state, so that each test (or a restarted game)
/// starts from a fresh world. Game code with static state adds its own hook once, from a static
/// constructor; hooks stay registered across resets.
/// </summary>
public static class World
{
    static readonly List<Action> s_Hooks = new();

    /// <summary>Adds a hook that <see cref="Reset"/> runs after the engine's own state is cleared.</summary>
    public static void AddResetHook(Action hook)
    {
        lock (s_Hooks)
        {
            if (!s_Hooks.Contains(hook)) s_Hooks.Add(hook);
        }
    }

    /// <summary>Destroys every object and clears all static engine state; then runs the game's hooks.</summary>
    public static void Reset()
    {
        SceneManager.ResetState();
        Time.ResetState();
        Input.ResetState();
        Routines.ResetState();
        MainThread.ResetState();
        Physics2D.ResetState();
        Tween.ResetState();
        Resources.ResetState();
        PlayerPrefs.ResetState();
        AudioSystem.ResetState();
        Application.ResetState();
        Screen.ResetState();
        RenderRegistry.ResetState();
        UI.EventSystem.ResetState();
        Debug.ResetState();
        Action[] hooks;
        lock (s_Hooks) hooks = s_Hooks.ToArray();
        foreach (var h in hooks) h();
    }
}
