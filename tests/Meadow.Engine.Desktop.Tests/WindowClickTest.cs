using System.Numerics;
using System.Runtime.InteropServices;
using Meadow.Engine.Graphics;
using Meadow.Engine.Mathematics;
using Meadow.Engine.UI;

namespace Meadow.Engine.Desktop.Tests;

/// <summary>
/// Clicks sent to the X server as a user's pointer would send them (through the XTest extension), on a button in a
/// real window: a press and release between two frames clicks as a held press does.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class WindowClickTest
{
    private const int Width = 640;
    private const int Height = 360;

    [WindowTheory]
    [InlineData("quick", true, 1)]
    [InlineData("held over a frame", true, 1)]
    [InlineData("quick", false, 0)]
    public void A_click_on_the_button_clicks_it_once_however_fast(string kind, bool overWindow, int clicks)
    {
        string dir = Path.Combine(Path.GetTempPath(), "meadow-click-" + Guid.NewGuid().ToString("N"));
        using var runner = new DesktopRunner(new DesktopWindowOptions { Width = Width, Height = Height, Title = "Meadow clicks" }, new PlayerOptions { PersistentDataPath = dir });
        using var pointer = XTestPointer.Open();
        HeadlessHost host = runner.Host;
        SceneObject canvas = UiFactory.CreateCanvas();
        UiFactory.CreateEventSystem();
        SceneObject buttonObject = UiFactory.CreateButton(canvas.Transform, "Press");
        ((RectTransform)buttonObject.Transform).Set(Vector2.Zero, Vector2.Zero, Vector2.Zero, new Vector2(200f, 100f), new Vector2(220f, 130f));
        int clicked = 0;
        buttonObject.GetComponent<Button>()!.OnClick.AddListener(() =>
        {
            clicked++;
            buttonObject.GetComponent<Image>()!.Color = Color.Green;
        });
        host.Step();

        // The window's client area on the screen; pointer positions are given from its top-left corner.
        Vector2 window = Raylib_cs.Raylib.GetWindowPosition();
        Vector2 target = overWindow ? window + new Vector2(320f, Height - 180f) : new Vector2(window.X + Width + 20f, window.Y + 10f);
        if (!overWindow && target.X >= pointer.ScreenWidth)
        {
            target = new Vector2(Math.Max(0f, window.X - 20f), window.Y + 10f);
        }

        pointer.MoveTo(target);
        host.Step(2);
        if (overWindow)
        {
            // Other test processes open windows on the same display, centred as this one is.
            host.StepUntil(() => pointer.IsOverWindowRaised("Meadow clicks"), "the pointer over this test's window", TimeSpan.FromSeconds(30));
        }

        if (kind == "quick")
        {
            pointer.Button(press: true);
            pointer.Button(press: false);
            host.Step(3);
        }
        else
        {
            pointer.Button(press: true);
            host.Step(2);
            pointer.Button(press: false);
            host.Step(2);
        }

        Assert.Equal(clicks, clicked);
        string shot = Path.Combine(dir, "click.png");
        runner.Screenshot(shot);
        Texture2D image = Texture2D.FromImage(File.ReadAllBytes(shot));
        Color centre = image.GetPixel(320, 180);
        // The button's tint (hover, press) scales its colour: green once clicked, grey until then.
        bool green = centre.G > centre.R + 0.3f && centre.G > centre.B + 0.3f;
        bool grey = MathF.Abs(centre.R - centre.G) < 0.05f && centre.R > 0.3f;
        Assert.True(clicks > 0 ? green : grey, $"the button shows {centre} after {clicked} clicks");
        Directory.Delete(dir, recursive: true);
    }

    /// <summary>The pointer of the X server, moved and pressed through XTest on a connection of its own.</summary>
    private sealed class XTestPointer : IDisposable
    {
        private readonly nint _display;

        private XTestPointer(nint display) => _display = display;

        public int ScreenWidth => XDisplayWidth(_display, XDefaultScreen(_display));

        public static XTestPointer Open()
        {
            nint display = XOpenDisplay(0);
            Assert.True(display != 0, "no X display to send clicks to");
            return new XTestPointer(display);
        }

        public void MoveTo(Vector2 screen)
        {
            XTestFakeMotionEvent(_display, -1, (int)screen.X, (int)screen.Y, 0);
            XSync(_display, 0);
        }

        /// <summary>
        /// True when the top window under the pointer is called <paramref name="title"/>; otherwise raises the
        /// top-level window of that name, for the next look.
        /// </summary>
        public bool IsOverWindowRaised(string title)
        {
            nint root = XDefaultRootWindow(_display);
            if (XQueryPointer(_display, root, out _, out nint child, out _, out _, out _, out _, out _) != 0 && child != 0 && NameOf(child) == title)
            {
                return true;
            }

            if (XQueryTree(_display, root, out _, out _, out nint children, out uint count) != 0 && children != 0)
            {
                for (int i = 0; i < count; i++)
                {
                    nint window = Marshal.ReadIntPtr(children, i * IntPtr.Size);
                    if (NameOf(window) == title)
                    {
                        XRaiseWindow(_display, window);
                    }
                }

                XFree(children);
            }

            XSync(_display, 0);
            return false;
        }

        private string? NameOf(nint window)
        {
            if (XFetchName(_display, window, out nint name) == 0 || name == 0)
            {
                return null;
            }

            string? text = Marshal.PtrToStringUTF8(name);
            XFree(name);
            return text;
        }

        /// <summary>Sends a left-button event and waits until the server has handled it.</summary>
        public void Button(bool press)
        {
            XTestFakeButtonEvent(_display, 1, press ? 1 : 0, 0);
            XSync(_display, 0);
        }

        /// <summary>Leaves the pointer in the screen's corner, away from where the next test's window opens.</summary>
        public void Dispose()
        {
            XTestFakeMotionEvent(_display, -1, 0, 0, 0);
            XSync(_display, 0);
            XCloseDisplay(_display);
        }

        [DllImport("libX11.so.6")]
        private static extern nint XOpenDisplay(nint name);

        [DllImport("libX11.so.6")]
        private static extern int XCloseDisplay(nint display);

        [DllImport("libX11.so.6")]
        private static extern int XSync(nint display, int discard);

        [DllImport("libX11.so.6")]
        private static extern int XDefaultScreen(nint display);

        [DllImport("libX11.so.6")]
        private static extern nint XDefaultRootWindow(nint display);

        [DllImport("libX11.so.6")]
        private static extern int XQueryPointer(nint display, nint window, out nint root, out nint child, out int rootX, out int rootY, out int x, out int y, out uint mask);

        [DllImport("libX11.so.6")]
        private static extern int XQueryTree(nint display, nint window, out nint root, out nint parent, out nint children, out uint count);

        [DllImport("libX11.so.6")]
        private static extern int XFetchName(nint display, nint window, out nint name);

        [DllImport("libX11.so.6")]
        private static extern int XRaiseWindow(nint display, nint window);

        [DllImport("libX11.so.6")]
        private static extern int XFree(nint data);

        [DllImport("libX11.so.6")]
        private static extern int XDisplayWidth(nint display, int screen);

        [DllImport("libXtst.so.6")]
        private static extern int XTestFakeMotionEvent(nint display, int screen, int x, int y, nuint delay);

        [DllImport("libXtst.so.6")]
        private static extern int XTestFakeButtonEvent(nint display, uint button, int isPress, nuint delay);
    }
}
