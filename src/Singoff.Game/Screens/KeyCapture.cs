using Singoff.Engine;
using Singoff.Engine.UI;

namespace Singoff.Game.Screens;

/// <summary>
/// The wait for a key to bind: a layer over the settings screen (modal, with nothing to focus, so no key drives the UI
/// meanwhile) that takes the next key pressed and hands it to <see cref="m_OnKey"/>. Escape, a gamepad's B or Start, or
/// a click cancel through <see cref="m_OnCancel"/>. The press that opened it (Enter, say) is not taken.
/// </summary>
public sealed class KeyCapture : Behaviour
{
    /// <summary>Says what the key is for.</summary>
    public Text? m_TextPrompt;

    /// <summary>Runs with the key once it is pressed (after the layer closed).</summary>
    public Action<KeyCode>? m_OnKey;

    /// <summary>Runs when the wait is cancelled (after the layer closed).</summary>
    public Action? m_OnCancel;

    int m_OpenedFrame = -1;

    /// <summary>Waiting for a key.</summary>
    public bool IsWaiting => gameObject.activeSelf;

    /// <summary>Shows the layer with <paramref name="prompt"/> and waits for the next key.</summary>
    public void Begin(string prompt)
    {
        if (m_TextPrompt != null) m_TextPrompt.text = prompt;
        m_OpenedFrame = Time.frameCount;
        gameObject.SetActive(true);
    }

    /// <summary>Stops waiting and says so through <see cref="m_OnCancel"/>; nothing while not waiting.</summary>
    public void Cancel()
    {
        if (!IsWaiting) return;
        gameObject.SetActive(false);
        m_OnCancel?.Invoke();
    }

    /// <summary>Stops waiting without a word (the screen under it is closing).</summary>
    public void Abandon() => gameObject.SetActive(false);

    protected override void Update()
    {
        if (Time.frameCount == m_OpenedFrame) return;
        var keys = Input.keysDownThisFrame;
        if (keys.Count > 0)
        {
            var key = keys[0];
            if (key == KeyCode.Escape)
            {
                Cancel();
                return;
            }
            gameObject.SetActive(false);
            m_OnKey?.Invoke(key);
            return;
        }
        if (Input.GetButtonDown(GamepadButton.FaceRight) || Input.GetButtonDown(GamepadButton.Start)
            || Input.GetMouseButtonDown(0) || Input.GetMouseButtonDown(1))
            Cancel();
    }
}
