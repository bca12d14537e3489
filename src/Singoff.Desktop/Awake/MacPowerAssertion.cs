/*
 * Asks macOS to keep the display on while a hold is active, by creating a named assertion in IOKit
 * and releasing it by its id. The id is the only record of a live assertion, and one failed
 * attempt turns later holds into no-ops.
 */
using System.Runtime.InteropServices;
using Debug = Singoff.Engine.Debug;

namespace Singoff.Desktop.Awake;

/// <summary>
/// The display kept on through an IOKit power assertion (PreventUserIdleDisplaySleep), made at each hold and released
/// at each release; the system drops it when the process ends.
/// </summary>
internal sealed class MacPowerAssertion : IAwakeHold
{
    const string IOKit = "/System/Library/Frameworks/IOKit.framework/IOKit";
    const string CoreFoundation = "/System/Library/Frameworks/CoreFoundation.framework/CoreFoundation";
    const uint kCFStringEncodingUTF8 = 0x08000100;
    const uint kIOPMAssertionLevelOn = 255;

    bool m_Broken;
    /// <summary>
    /// Zero means that no assertion is held; Hold and Release both branch on it.
    /// </summary>
    uint m_Assertion;

    public string name => "the power assertion";

    public void Hold()
    {
        // A second hold while one is live would overwrite the id, and the first assertion could
        // then no longer be released.
        if (m_Broken || m_Assertion != 0) return;
        IntPtr type = IntPtr.Zero, reason = IntPtr.Zero;
        string? problem = null;
        try
        {
            type = CFStringCreateWithCString(IntPtr.Zero, "PreventUserIdleDisplaySleep", kCFStringEncodingUTF8);
            reason = CFStringCreateWithCString(IntPtr.Zero, "Singoff is playing a song", kCFStringEncodingUTF8);
            int result = IOPMAssertionCreateWithName(type, kIOPMAssertionLevelOn, reason, out uint id);
            if (result == 0) m_Assertion = id;
            else problem = "IOPMAssertionCreateWithName returned 0x" + result.ToString("x8", System.Globalization.CultureInfo.InvariantCulture);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            problem = e.Message;
        }
        finally
        {
            // The strings are owned here under Core Foundation's Create rule, so they are released
            // whether or not the assertion was made. When the library is missing both are still
            // zero, and CFRelease, which lives in it too, is not called.
            if (type != IntPtr.Zero) CFRelease(type);
            if (reason != IntPtr.Zero) CFRelease(reason);
        }
        if (problem == null) return;
        // Set on a missing library as well as on a refusal, so the log line appears once.
        m_Broken = true;
        Debug.Log("Display: no power assertion (" + problem + "); the screen may blank during a song");
    }

    public void Release()
    {
        if (m_Assertion == 0) return;
        IOPMAssertionRelease(m_Assertion);
        m_Assertion = 0;
    }

    public void Dispose() => Release();

    [DllImport(IOKit)]
    static extern int IOPMAssertionCreateWithName(IntPtr assertionType, uint level, IntPtr reasonForActivity, out uint assertionId);

    [DllImport(IOKit)]
    static extern int IOPMAssertionRelease(uint assertionId);

    [DllImport(CoreFoundation)]
    static extern IntPtr CFStringCreateWithCString(IntPtr allocator, string cString, uint encoding);

    [DllImport(CoreFoundation)]
    static extern void CFRelease(IntPtr cf);
}
