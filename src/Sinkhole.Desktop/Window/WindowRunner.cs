using System.Numerics;
using Raylib_cs;
using Sinkhole.Desktop.Audio;
using Sinkhole.Desktop.Rendering;
using Sinkhole.Desktop.UiDraw;
using Sinkhole.Desktop.Window;
using Sinkhole.Game;
using Sinkhole.Platform;

namespace Sinkhole.Desktop;

/// <summary>
/// The game in a window: samples input into the engine, runs one engine frame per displayed
/// frame, draws the scene and the interface from the engine's draw hook, plays the audio model.
/// With --screenshot the run follows the headless run's rules (<see cref="RunClock"/>): fixed 1/60 s
/// frames, the same frame count, no live input, and the run ends after writing the PNG.
/// </summary>
public sealed class WindowRunner
{
    readonly CommandLine _cl;
    readonly string _dataFolder;
    readonly IPreferenceStore _prefs;
    readonly InputScript? _script;
    Engine _engine = null!;
    SceneRenderer _scene = null!;
    FrameTarget _target = null!;
    UiRenderer _ui = null!;
    RaylibAudio? _audio;
    Autoplay? _bot;
    readonly CompletionWatch _completions = new();
    DesktopServices? _services;
    X11Size? _x11;
    int _width, _height;
    bool _focused = true;

    WindowRunner(CommandLine cl, string dataFolder, IPreferenceStore prefs, InputScript? script)
    {
        _cl = cl;
        _dataFolder = dataFolder;
        _prefs = prefs;
        _script = script;
    }

    /// <summary>Runs the game in a window until it is closed, or for --seconds of game time.</summary>
    public static int Run(CommandLine cl, string dataFolder, IPreferenceStore prefs, InputScript? script) => new WindowRunner(cl, dataFolder, prefs, script).Run();

    static int RefreshRate()
    {
        int hz = Raylib.GetMonitorRefreshRate(Raylib.GetCurrentMonitor());
        return hz >= 24 ? hz : 60; // virtual displays may report nothing
    }

    Engine Boot()
    {
        var options = new EngineOptions
        {
            Prefs = _prefs, Seed = _cl.Seed, DevelopmentBuild = _cl.Dev, DataFolder = _dataFolder,
            ClockFrom = _cl.ClockFrom(_prefs, fixedFrames: _cl.Screenshot != null, DateTimeOffset.UtcNow),
        };
        if (_cl.Preview)
        {
            var e = new Engine(options);
            e.Time.displayRefreshRate = RefreshRate();
            PreviewScene.Register(e);
            e.Scenes.LoadNow(PreviewScene.Name);
            return e;
        }
        return SinkholeGame.Launch(options, e =>
        {
            e.Log.Quiet = !_cl.Dev; // the debug log's routine lines are for development builds
            _services = DesktopServices.Start(_cl, e, openBrowser: true);
            _cl.ApplyLevel(e);
            // the game reads it when its scene is built; a screenshot run's display is its fixed frame
            e.Time.displayRefreshRate = _cl.Screenshot != null ? (int)MathF.Round(1f / FixedDt) : RefreshRate();
        });
    }

    /// <summary>Fixed frame time of deterministic (screenshot) runs.</summary>
    public const float FixedDt = RunClock.FixedFrameTime;

    int Run()
    {
        bool shot = _cl.Screenshot != null;

        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        // no multisampling: the frame is smoothed on its way to the window (FrameTarget)
        var flags = ConfigFlags.ResizableWindow;
        if (!shot) flags |= ConfigFlags.VSyncHint;
        Raylib.SetConfigFlags(flags);
        Raylib.InitWindow(_cl.WindowWidth, _cl.WindowHeight, "Sinkhole");
        if (!Raylib.IsWindowReady())
        {
            Console.Error.WriteLine("Could not open a window.");
            return 1;
        }
        Raylib.SetExitKey(KeyboardKey.Null); // Esc is the game's pause key, not "quit"
        Raylib.SetWindowMinSize(240, 240);
        if (MonitorSize() is var (mw, mh) && mw > 0) Raylib.SetWindowMaxSize(mw, mh);
        _x11 = X11Size.Open();
        _width = Raylib.GetScreenWidth(); _height = Raylib.GetScreenHeight();

        _engine = Boot();
        // every press counts, even a tap whose press and release fall between two frames
        if (!PointerHook.TryInstall()) _engine.Log.Notice("Mouse presses are read once a frame (a very quick tap may be missed).");
        if (_cl.Autoplay.HasValue) _bot = new Autoplay(_cl.Autoplay.Value, errands: true);
        _engine.Input.screenSize = new Vector2(_width, _height);
        // fullscreen as the player left it (not in screenshot runs, whose size is given)
        if (!shot && Comfort.Fullscreen(_engine) && !Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode))
        {
            Raylib.ToggleBorderlessWindowed();
            _width = Raylib.GetScreenWidth(); _height = Raylib.GetScreenHeight();
            _engine.Input.screenSize = new Vector2(_width, _height);
        }

        _scene = new SceneRenderer(MeshKind.All, Shapes.For);
        _target = new FrameTarget();
        _ui = new UiRenderer(_engine.Log);
        _audio = RaylibAudio.TryOpen(_engine.Log);
        if (_audio != null) _engine.Audio.Backend = _audio;
        _engine.Device.OnVibrate = Vibrate;
        _engine.OnDraw = Draw;

        int exit = 0;
        // a screenshot is of the frame at --seconds (3 s when not given); --seconds alone ends the run then
        var clock = shot ? RunClock.Screenshot(_cl.Frames, _cl.Seconds) : RunClock.Free(_cl.Frames, _cl.Seconds);
        int lastFrame = clock.LastFrame;
        string? report = null;
        try
        {
            for (int frame = 1; !Raylib.WindowShouldClose() && !StopSignal.Requested; frame++)
            {
                KeyPresses.Read();
                if (!shot) HandleWindowKeys();
                TakeResizes();
                ClampToScreen();
                _width = Raylib.GetScreenWidth(); _height = Raylib.GetScreenHeight();
                if (!shot)
                {
                    TrackFocus();
                    ApplyTargetFrameRate();
                }

                _services?.BeforeFrame(_engine);
                float dt = clock.FrameTime(frame, Raylib.GetFrameTime());
                if (shot || _script != null || _bot != null)
                {
                    // scripted, bot and screenshot runs take their input from the script or bot alone,
                    // as a headless run does: the mouse or a key near the window changes nothing
                    _engine.Input.screenSize = new Vector2(_width, _height);
                    _script?.Apply(_engine);
                    _bot?.Drive(_engine);
                }
                else DesktopInput.Sample(_engine.Input, _width, _height);

                // a screenshot run draws only its last second: the game time before it passes as fast as
                // the game runs (no drawing, no wait for the display), so a picture far into a level
                // takes little longer than the headless run to get there
                if (shot && frame <= lastFrame - 60)
                {
                    _engine.OnDraw = null;
                    _engine.Frame(dt, dt);
                    _completions.Watch(_engine);
                    Raylib.PollInputEvents();
                    if (_engine.QuitRequested) break;
                    continue;
                }
                _engine.OnDraw = Draw;
                FitBeforeDrawing();
                Raylib.BeginDrawing();
                _engine.Frame(dt, shot ? dt : Raylib.GetFrameTime());
                _completions.Watch(_engine);
                _audio?.Update();
                if (_cl.Stats) DrawStats();

                if (frame >= lastFrame)
                {
                    if (shot) exit = WriteScreenshot(_cl.Screenshot!) ? 0 : 1;
                    Raylib.EndDrawing();
                    break;
                }
                Raylib.EndDrawing();
                if (_cl.Stats && !_titleTimed) TimeTheTitle();
                if (!shot) _memory.AfterFrame(_engine);
                if (clock.Done(frame, _engine.Time.unscaledTime)) break;
                if (_engine.QuitRequested) break;
            }
        }
        finally
        {
            report = HeadlessRunner.BuildReport(_cl, _engine, _completions);
            _engine.Dispose();
            _services?.Dispose();
            _audio?.Dispose();
            _ui.Dispose();
            _target.Dispose();
            _scene.Dispose();
            _x11?.Dispose();
            Raylib.CloseWindow();
        }
        // saved and closed first: the report's reader may keep us waiting
        if (!HeadlessRunner.WriteReport(_cl, report) && exit == 0) exit = 1;
        return exit;
    }

    bool _titleTimed;
    readonly MemorySettle _memory = new();

    /// <summary>--stats: once the title's first frame is on screen, how long after launch that was.</summary>
    void TimeTheTitle()
    {
        if (_engine.Scenes.activeScene?.name != MenuScene.Name) return;
        _titleTimed = true;
        var since = DateTime.Now - System.Diagnostics.Process.GetCurrentProcess().StartTime;
        _engine.Log.Notice($"The title is on screen {since.TotalSeconds:0.00} s after launch.");
    }

    static (int width, int height) MonitorSize()
    {
        int m = Raylib.GetCurrentMonitor();
        return (Raylib.GetMonitorWidth(m), Raylib.GetMonitorHeight(m));
    }

    /// <summary>
    /// A window resized past what the screen holds (a window manager's or a tool's request, up to
    /// 32767 a side) is brought back to the screen's size before anything is drawn at that size:
    /// the software renderer would hand the display a picture too large for it, and the X library aborts.
    /// </summary>
    static void ClampToScreen()
    {
        var (mw, mh) = MonitorSize();
        if (mw <= 0 || mh <= 0) return;
        int w = Raylib.GetScreenWidth(), h = Raylib.GetScreenHeight();
        if (w <= mw && h <= mh) return;
        Raylib.SetWindowSize(Math.Min(w, mw), Math.Min(h, mh));
    }

    /// <summary>
    /// The same, asked of the X server itself just before the frame is drawn: a resize that landed
    /// since the window library last read its events is caught before the renderer draws at it.
    /// </summary>
    void FitBeforeDrawing()
    {
        if (_x11 == null) return;
        TakeResizes();
        var (mw, mh) = MonitorSize();
        if (mw <= 0 || mh <= 0) return;
        var (w, h) = _x11.Size();
        if (w > mw || h > mh) Raylib.SetWindowSize(Math.Min(w, mw), Math.Min(h, mh));
    }

    /// <summary>Where no window manager holds the window to the screen, we do: resizes asked of it are made here, held to the screen.</summary>
    void TakeResizes()
    {
        if (_x11 is not { TakesResizes: true }) return;
        var (mw, mh) = MonitorSize();
        _x11.ApplyResizeRequests(mw, mh);
    }

    void Draw()
    {
        _target.Begin(_width, _height, SceneRenderer.ClearColor(_engine));
        _scene.Draw(_engine, _width, _height);
        _ui.DrawInterface(_engine, _scene.LastCamera, _width, _height);
        _target.End();
    }

    void HandleWindowKeys()
    {
        bool alt = Raylib.IsKeyDown(KeyboardKey.LeftAlt) || Raylib.IsKeyDown(KeyboardKey.RightAlt);
        if (KeyPresses.Pressed(KeyboardKey.F11) || (alt && KeyPresses.Pressed(KeyboardKey.Enter)))
        {
            Raylib.ToggleBorderlessWindowed();
            // remembered for the next start
            Comfort.SetFullscreen(_engine, Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode));
        }
        if (_script != null || _bot != null) return;
        // Esc arrives as the interface's "back": it closes the open panel, or pauses during play; Enter,
        // Space and a pad's A press the focused or the main button (the title's PLAY)
        if (_engine.Device.isDevelopmentBuild)
        {
            if (KeyPresses.Pressed(KeyboardKey.C)) _engine.Input.PushCommand(SceneCommands.Complete);
            if (KeyPresses.Pressed(KeyboardKey.F)) _engine.Input.PushCommand(SceneCommands.Fail);
            if (KeyPresses.Pressed(KeyboardKey.R)) _engine.Input.PushCommand(SceneCommands.Restart);
        }
    }

    int _appliedTarget = int.MinValue;

    /// <summary>The game's target frame rate (-1: as fast as the display, with vsync).</summary>
    void ApplyTargetFrameRate()
    {
        int target = _engine.Time.targetFrameRate;
        if (target == _appliedTarget) return;
        _appliedTarget = target;
        Raylib.SetTargetFPS(target > 0 ? target : 0);
    }

    void TrackFocus()
    {
        bool focused = Raylib.IsWindowFocused();
        if (focused == _focused) return;
        _focused = focused;
        _engine.SetPaused(!focused);
        _audio?.SetPaused(!focused);
    }

    void Vibrate(int ms)
    {
        _scene.ShakeAmount = Comfort.ShakeAmount(_engine);
        _scene.ShakeUntil = _engine.Time.realtimeSinceStartup + ms / 1000.0;
        if (Raylib.IsGamepadAvailable(0)) Raylib.SetGamepadVibration(0, 0.6f, 0.6f, ms / 1000f);
    }

    void DrawStats()
    {
        Raylib.DrawRectangle(6, _height - 30, 360, 24, new Raylib_cs.Color(0, 0, 0, 120));
        Raylib.DrawText(StatsText(), 12, _height - 26, 16, Raylib_cs.Color.White);
    }

    // rebuilt only when a number changes, so a steady frame allocates nothing
    int _lastFps = -1, _lastCalls = -1, _lastInst = -1;
    long _lastAlloc = -1, _allocMark;
    int _allocFrames;
    string _stats = "";

    string StatsText()
    {
        int fps = Raylib.GetFPS();
        // managed bytes allocated per frame, averaged over a second
        if (++_allocFrames >= 60)
        {
            long now = GC.GetAllocatedBytesForCurrentThread();
            long perFrame = (now - _allocMark) / _allocFrames;
            _allocMark = now; _allocFrames = 0;
            if (perFrame != _lastAlloc) { _lastAlloc = perFrame; _lastFps = -1; }
        }
        if (fps != _lastFps || _scene.DrawCalls != _lastCalls || _scene.Instances != _lastInst)
        {
            _lastFps = fps; _lastCalls = _scene.DrawCalls; _lastInst = _scene.Instances;
            _stats = $"{fps} fps  {_lastCalls} draws  {_lastInst} inst  {Math.Max(0, _lastAlloc)} B/frame";
        }
        return _stats;
    }

    /// <summary>
    /// The frame as a PNG at <paramref name="path"/>: encoded to a new file beside it (the window
    /// library says only yes or no), then renamed over it, so every failure has its reason and a
    /// half-written picture is never left under the name.
    /// </summary>
    bool WriteScreenshot(string path)
    {
        Rlgl.DrawRenderBatchActive();
        var img = Raylib.LoadImageFromScreen();
        var full = Path.GetFullPath(path);
        string? temp = null;
        try
        {
            var dir = Path.GetDirectoryName(full);
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            if (FileEntry.Kind(full) == EntryKind.Folder) return Fail($"'{full}' is a folder");
            temp = OutputFile.TempBeside(full, ".png");
            if (!Raylib.ExportImage(img, temp))
                return Fail(IoText.IsDiskFull(temp) ? IoText.DiskFull(temp) : $"the picture could not be written to '{temp}'");
            File.Move(temp, full, overwrite: true);
            temp = null;
            _engine.Log.Notice($"Screenshot at frame {_engine.Time.frameCount} ({_engine.Time.unscaledTime:0.000} s of the run, {_engine.Time.time:0.000} s of game time): {full}");
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return Fail(IoText.Reason(e, full));
        }
        finally
        {
            Raylib.UnloadImage(img);
            if (temp != null) try { File.Delete(temp); } catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        }

        bool Fail(string reason)
        {
            Console.Error.WriteLine($"sinkhole: cannot write the screenshot '{full}': {reason}");
            return false;
        }
    }
}
