using System.Buffers.Binary;
using System.Runtime.InteropServices;
using System.Text;

namespace Singoff.Desktop.Tests;

/// <summary>
/// Asks a window to close as a window manager's close button does: a ClientMessage of type WM_PROTOCOLS carrying
/// WM_DELETE_WINDOW, sent straight to the window. It goes through libxcb, which every X11 client library stands on,
/// so the test needs no extra program; xcb takes the display's cookie per connection, so sessions on several virtual
/// displays can send side by side without the process-wide authorisation libX11 would need.
/// </summary>
internal static class WindowManagerClose
{
    const string Xcb = "libxcb.so.1";
    const byte ClientMessage = 33;
    const string CookieName = "MIT-MAGIC-COOKIE-1";

    [StructLayout(LayoutKind.Sequential)]
    struct AuthInfo
    {
        public int nameLength;
        public IntPtr name;
        public int dataLength;
        public IntPtr data;
    }

    [DllImport(Xcb)] static extern IntPtr xcb_connect_to_display_with_auth_info(string display, ref AuthInfo auth, out int screen);
    [DllImport(Xcb)] static extern IntPtr xcb_connect(string display, out int screen);
    [DllImport(Xcb)] static extern int xcb_connection_has_error(IntPtr connection);
    [DllImport(Xcb)] static extern void xcb_disconnect(IntPtr connection);
    [DllImport(Xcb)] static extern uint xcb_intern_atom(IntPtr connection, byte onlyIfExists, ushort nameLength, byte[] name);
    [DllImport(Xcb)] static extern IntPtr xcb_intern_atom_reply(IntPtr connection, uint cookie, IntPtr error);
    [DllImport(Xcb)] static extern uint xcb_send_event_checked(IntPtr connection, byte propagate, uint destination, uint eventMask, byte[] ev);
    [DllImport(Xcb)] static extern IntPtr xcb_request_check(IntPtr connection, uint cookie);

    /// <summary>Sends WM_DELETE_WINDOW to <paramref name="window"/> on <paramref name="display"/> and waits until the server has taken it.</summary>
    /// <param name="authFile">The display's authority file (xvfb-run's), or empty for none.</param>
    public static void Send(string display, string authFile, uint window)
    {
        byte[]? cookie = authFile.Length > 0 ? Cookie(authFile, display) : null;
        IntPtr connection = Connect(display, cookie);
        try
        {
            Assert.True(xcb_connection_has_error(connection) == 0, "cannot connect to X display " + display);
            uint protocols = Atom(connection, "WM_PROTOCOLS"), delete = Atom(connection, "WM_DELETE_WINDOW");
            var ev = new byte[32];
            ev[0] = ClientMessage;
            ev[1] = 32; // the data are five 32-bit words
            BitConverter.TryWriteBytes(ev.AsSpan(4), window);
            BitConverter.TryWriteBytes(ev.AsSpan(8), protocols);
            BitConverter.TryWriteBytes(ev.AsSpan(12), delete);
            // data[1], the time, stays 0 (CurrentTime), as window managers send it; no event mask: to the window's owner.
            IntPtr error = xcb_request_check(connection, xcb_send_event_checked(connection, 0, window, 0, ev));
            if (error != IntPtr.Zero)
            {
                byte code = Marshal.ReadByte(error, 1);
                Marshal.FreeHGlobal(error);
                Assert.Fail("the X server refused the close request to window " + window + " (error " + code + ")");
            }
        }
        finally { xcb_disconnect(connection); }
    }

    static IntPtr Connect(string display, byte[]? cookie)
    {
        if (cookie == null) return xcb_connect(display, out _);
        var name = Marshal.StringToHGlobalAnsi(CookieName);
        var data = Marshal.AllocHGlobal(cookie.Length);
        try
        {
            Marshal.Copy(cookie, 0, data, cookie.Length);
            var auth = new AuthInfo { nameLength = CookieName.Length, name = name, dataLength = cookie.Length, data = data };
            return xcb_connect_to_display_with_auth_info(display, ref auth, out _);
        }
        finally
        {
            Marshal.FreeHGlobal(name);
            Marshal.FreeHGlobal(data);
        }
    }

    static uint Atom(IntPtr connection, string name)
    {
        var bytes = Encoding.ASCII.GetBytes(name);
        IntPtr reply = xcb_intern_atom_reply(connection, xcb_intern_atom(connection, 0, (ushort)bytes.Length, bytes), IntPtr.Zero);
        Assert.True(reply != IntPtr.Zero, "the X server did not name the atom " + name);
        // The reply: type, pad, sequence (2), length (4), then the atom.
        uint atom = (uint)Marshal.ReadInt32(reply, 8);
        Marshal.FreeHGlobal(reply);
        return atom;
    }

    /// <summary>The display's cookie from an authority file: entries of family, address, display number, name and data.</summary>
    static byte[] Cookie(string authFile, string display)
    {
        string number = display[(display.IndexOf(':') + 1)..].Split('.')[0];
        var bytes = File.ReadAllBytes(authFile);
        int at = 0;
        while (at + 2 <= bytes.Length)
        {
            at += 2; // the address family
            Field(bytes, ref at);
            string entryNumber = Encoding.ASCII.GetString(Field(bytes, ref at));
            string name = Encoding.ASCII.GetString(Field(bytes, ref at));
            byte[] data = Field(bytes, ref at);
            if (name == CookieName && (entryNumber == number || entryNumber.Length == 0)) return data;
        }
        throw new InvalidDataException(authFile + ": no " + CookieName + " for display " + display);
    }

    static byte[] Field(byte[] bytes, ref int at)
    {
        int length = BinaryPrimitives.ReadUInt16BigEndian(bytes.AsSpan(at));
        var field = bytes.AsSpan(at + 2, length).ToArray();
        at += 2 + length;
        return field;
    }
}
