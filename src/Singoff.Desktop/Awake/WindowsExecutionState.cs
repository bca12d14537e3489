using System.Runtime.InteropServices;
using Debug = Singoff.Engine.Debug;

namespace Singoff.Desktop.Awake;

/// <summary>
/// The display and the system kept on through SetThreadExecutionState. The state belongs to the calling thread, and
/// both calls come from the frame loop's; the system drops it when the process ends.
/// </summary>
internal sealed class WindowsExecutionState : IAwakeHold
{
    const uint ES_CONTINUOUS = 0x80000000, ES_SYSTEM_REQUIRED = 0x1, ES_DISPLAY_REQUIRED = 0x2;

    bool m_Broken, m_Held;

    public string name => "the thread's execution state";

    public void Hold()
    {
        if (m_Broken) return;
        if (SetThreadExecutionState(ES_CONTINUOUS | ES_SYSTEM_REQUIRED | ES_DISPLAY_REQUIRED) == 0)
        {
            m_Broken = true;
            Debug.Log("Display: SetThreadExecutionState refused (error " + Marshal.GetLastPInvokeError() + "); the screen may blank during a song");
            return;
        }
        m_Held = true;
    }

    public void Release()
    {
        if (!m_Held) return;
        m_Held = false;
        SetThreadExecutionState(ES_CONTINUOUS);
    }

    public void Dispose() => Release();

    [DllImport("kernel32.dll", SetLastError = true)]
    static extern uint SetThreadExecutionState(uint flags);
}
