using System.Numerics;
using Raylib_cs;
using Sinkhole.Desktop.Audio;
using Sinkhole.Desktop.Rendering;
using Sinkhole.Desktop.UiDraw;
using Sinkhole.Platform;

namespace Sinkhole.Desktop.Window;

/// <summary>
/// The game in a window: samples input into the engine, runs one engine frame per displayed
/// frame, draws the scene and the interface from the engine's draw hook, plays the audio model.
/// With --screenshot the frame time is a fixed 1/60 s and the run ends after writing the PNG.
/// </summary>
public sealed class WindowRunner
{
    readonly WindowOptions _options;
    readonly Func<Engine> _boot;
    Engine _engine = null!;
    SceneRenderer _scene = null!;
    UiRenderer _ui = null!;
    RaylibAudio? _audio;
    InputScript? _script;
    int _width, _height;
    bool _focused = true;

    public WindowRunner(WindowOptions options, Func<Engine> boot)
    {
        _options = options;
        _boot = boot;
    }

    /// <summary>Fixed frame time of deterministic (screenshot) runs.</summary>
    public const float FixedDt = 1f / 60f;

    public int Run()
    {
        if (_options.InputFile != null)
        {
            try { _script = InputScript.Parse(File.ReadAllText(_options.InputFile)); }
            catch (Exception e) when (e is IOException or FormatException or UnauthorizedAccessException)
            {
                Console.Error.WriteLine($"--input {_options.InputFile}: {e.Message}");
                return 2;
            }
        }
        bool shot = _options.Screenshot != null;

        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        var flags = ConfigFlags.Msaa4xHint | ConfigFlags.ResizableWindow;
        if (!shot) flags |= ConfigFlags.VSyncHint;
        Raylib.SetConfigFlags(flags);
        Raylib.InitWindow(_options.Width, _options.Height, "Sinkhole");
        if (!Raylib.IsWindowReady())
        {
            Console.Error.WriteLine("Could not open a window.");
            return 1;
        }
        Raylib.SetExitKey(KeyboardKey.Null); // Esc is the game's pause key, not "quit"
        Raylib.SetWindowMinSize(240, 240);
        _width = Raylib.GetScreenWidth(); _height = Raylib.GetScreenHeight();

        _engine = _boot();
        _engine.Input.screenSize = new Vector2(_width, _height);
        _engine.Time.displayRefreshRate = Math.Max(30, Raylib.GetMonitorRefreshRate(Raylib.GetCurrentMonitor()));
        _scene = new SceneRenderer();
        _ui = new UiRenderer(_engine.Log);
        _audio = RaylibAudio.TryOpen(_engine.Log);
        if (_audio != null) _engine.Audio.Backend = _audio;
        _engine.Device.vibrate = Vibrate;
        _engine.OnDraw = Draw;

        int exit = 0;
        int shotFrame = Math.Max(1, (int)MathF.Round(_options.Seconds / FixedDt));
        try
        {
            for (int frame = 1; !Raylib.WindowShouldClose(); frame++)
            {
                HandleWindowKeys();
                _width = Raylib.GetScreenWidth(); _height = Raylib.GetScreenHeight();
                if (!shot) TrackFocus();

                float dt = shot ? FixedDt : Math.Min(Raylib.GetFrameTime(), 0.1f);
                if (frame == 1 && !shot) dt = FixedDt;
                DesktopInput.Sample(_engine.Input, _width, _height);
                if (_script != null)
                {
                    // scripted runs keep the script's pointer and axes; the devices are ignored
                    _engine.Input.pointerHeld = _scriptHeld; _engine.Input.pointerPosition = _scriptPos;
                    _engine.Input.keyAxes = _scriptKeys; _engine.Input.stickAxes = _scriptStick;
                    int pauses = _script.Apply(_engine.Input, _engine.Time.time + dt);
                    _scriptHeld = _engine.Input.pointerHeld; _scriptPos = _engine.Input.pointerPosition;
                    _scriptKeys = _engine.Input.keyAxes; _scriptStick = _engine.Input.stickAxes;
                    for (int i = 0; i < pauses; i++) _engine.Device.RequestPause();
                }

                Raylib.BeginDrawing();
                Raylib.ClearBackground(SceneRenderer.ClearColor(_engine));
                _engine.Frame(dt, shot ? dt : Raylib.GetFrameTime());
                _audio?.Update();
                if (_options.ShowStats) DrawStats();

                if (shot && frame >= shotFrame)
                {
                    exit = WriteScreenshot(_options.Screenshot!) ? 0 : 1;
                    Raylib.EndDrawing();
                    break;
                }
                Raylib.EndDrawing();
            }
        }
        finally
        {
            _engine.Dispose();
            _audio?.Dispose();
            _ui.Dispose();
            _scene.Dispose();
            Raylib.CloseWindow();
        }
        return exit;
    }

    bool _scriptHeld;
    Vector2 _scriptPos, _scriptKeys, _scriptStick;

    void Draw()
    {
        _scene.Draw(_engine, _width, _height);
        _ui.DrawWorldLabels(_engine, _scene.LastCamera, _width, _height);
        _ui.Draw(_engine);
    }

    void HandleWindowKeys()
    {
        bool alt = Raylib.IsKeyDown(KeyboardKey.LeftAlt) || Raylib.IsKeyDown(KeyboardKey.RightAlt);
        if (Raylib.IsKeyPressed(KeyboardKey.F11) || (alt && Raylib.IsKeyPressed(KeyboardKey.Enter)))
            Raylib.ToggleBorderlessWindowed();
        if (Raylib.IsKeyPressed(KeyboardKey.Escape)) _engine.Device.RequestPause();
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
        _scene.ShakeUntil = _engine.Time.realtimeSinceStartup + ms / 1000.0;
        if (Raylib.IsGamepadAvailable(0)) Raylib.SetGamepadVibration(0, 0.6f, 0.6f, ms / 1000f);
    }

    void DrawStats()
    {
        Raylib.DrawRectangle(6, _height - 30, 250, 24, new Raylib_cs.Color(0, 0, 0, 120));
        Raylib.DrawText(StatsText(), 12, _height - 26, 16, Raylib_cs.Color.White);
    }

    // rebuilt only when a number changes, so a steady frame allocates nothing
    int _lastFps = -1, _lastCalls = -1, _lastInst = -1;
    string _stats = "";

    string StatsText()
    {
        int fps = Raylib.GetFPS();
        if (fps != _lastFps || _scene.DrawCalls != _lastCalls || _scene.Instances != _lastInst)
        {
            _lastFps = fps; _lastCalls = _scene.DrawCalls; _lastInst = _scene.Instances;
            _stats = $"{fps} fps  {_lastCalls} draws  {_lastInst} inst";
        }
        return _stats;
    }

    bool WriteScreenshot(string path)
    {
        Rlgl.DrawRenderBatchActive();
        var img = Raylib.LoadImageFromScreen();
        try
        {
            var full = Path.GetFullPath(path);
            var dir = Path.GetDirectoryName(full);
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            bool ok = Raylib.ExportImage(img, full);
            if (!ok) Console.Error.WriteLine($"Could not write {full}");
            else _engine.Log.Info($"Screenshot at {_engine.Time.time:0.000} s ({_engine.Time.frameCount} frames): {full}");
            return ok;
        }
        finally { Raylib.UnloadImage(img); }
    }
}
