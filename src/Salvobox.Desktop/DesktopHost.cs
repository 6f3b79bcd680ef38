using System.Numerics;
using Raylib_cs;
using Salvobox.Desktop.Audio;
using Salvobox.Desktop.Rendering;
using Salvobox.Desktop.Services;
using Salvobox.Desktop.Window;
using Salvobox.Engine.Audio;
using Salvobox.Engine.Input;
using Salvobox.Engine.Storage;
using Salvobox.Game;

namespace Salvobox.Desktop;

/// <summary>
/// The game in a window, opened where it was left (or at its first-start size) and remembered on the way
/// out: each frame it feeds the mouse to the engine as one finger and the keys as they are, steps the engine
/// on the real frame time, plays the sounds asked for, and draws the scene with the UI on top.
/// </summary>
internal static unsafe class DesktopHost
{
    public const string Title = "Salvobox";

    /// <summary>Whether Alt was down when the keys were last read.</summary>
    private static bool altLastFrame;

    /// <summary>Runs the game in its window, opened by <see cref="DesktopWindow.Open"/>; closes it on the way out.</summary>
    /// <param name="shapes">The shapes of the first frame's meshes, worked out beside the window (<see cref="SceneRenderer.Prepare"/>), if any.</param>
    /// <param name="processEnds">
    /// Whether the process ends once the run has: the window is then only hidden, and what closing it would free
    /// (the drawing context, the renderer's compiled shaders, the connection to the display) is left to the
    /// system, which frees it at the exit anyway. A window that put text on the clipboard is still closed, so
    /// the text is handed on to the desktop.
    /// </param>
    public static int Run(SalvoboxGame game, IHostedServices services, RunSettings settings, DesktopWindow window, TextWriter error,
        SceneShapes? shapes = null, bool processEnds = false)
    {
        // The frame rate and vertical sync are the game's choice, set on its clock at start-up.
        var clock = game.Engine.Clock;
        if (clock.VSyncCount > 0)
        {
            Raylib.SetWindowState(ConfigFlags.VSyncHint);
        }

        string renderer = window.Renderer;
        game.Log.Write($"Renderer: {(renderer.Length > 0 ? renderer : "unknown")}; anti-aliasing {(window.Multisample ? "4x" : "off")}.");
        string rendererFile = Path.Combine(settings.DataDir, RendererFile.FileName);
        if (renderer.Length > 0 && renderer != RendererFile.Read(rendererFile))
        {
            // The next start opens its window as this renderer wants, at once.
            RendererFile.Write(rendererFile, renderer, game.Log);
        }

        StartupTrace.Mark("host begun");
        DisplayCheck.ReportLostDisplay();
        if (!MouseButtonEvents.Install())
        {
            game.Log.Write("The window's mouse-button events could not be followed; a click shorter than a frame may be missed.");
        }

        string windowFile = Path.Combine(settings.DataDir, WindowFile.FileName);
        var clipboard = new WindowClipboard();
        game.Engine.Clipboard = clipboard;
        WindowPlacer? placer = null;
        WindowPlace? stored = null;
        try
        {
            Raylib.SetWindowMinSize(WindowPlacement.MinWidth, WindowPlacement.MinHeight);
            var icon = WindowIcon.Paint();
            Raylib.SetWindowIcon(icon);
            Raylib.UnloadImage(icon);
            stored = WindowFile.Read(windowFile, game.Log);
            placer = WindowPlacer.Apply(stored);
            // Escape is not a way out of the game; the window's close button is.
            Raylib.SetExitKey(KeyboardKey.Null);
            Raylib.SetTargetFPS(clock.TargetFrameRate);
            StartupTrace.Mark("window placed");
            return Loop(game, services, settings, placer, window.Font, shapes, error);
        }
        finally
        {
            // A window left where it was found leaves its file as it is: the same bytes again would only cost the exit a flush.
            if (placer != null && placer.Remembered != stored)
            {
                WindowFile.Write(windowFile, placer.Remembered, game.Log);
            }

            if (processEnds && !clipboard.Written)
            {
                Raylib.SetWindowState(ConfigFlags.HiddenWindow);
                StartupTrace.Mark("window hidden");
            }
            else
            {
                StartupTrace.Mark("closing the window");
                Raylib.CloseWindow();
                StartupTrace.Mark("window closed");
            }
        }
    }

    private static int Loop(SalvoboxGame game, IHostedServices services, RunSettings settings, WindowPlacer placer, FontAtlas fontAtlas, SceneShapes? shapes, TextWriter error)
    {
        var runner = new GameRunner(game, services.Tick);
        StartupTrace.Mark("loop begun");
        // The audio device opens (and the clips are made) on a worker meanwhile: the first frame needs the font's
        // texture and the shaders, which only this thread can make, before it needs any sound.
        var soundsOpening = Task.Run(() =>
        {
            QuietAlsa.Apply();
            var bank = SoundBank.Create(game.Log.Write);
            StartupTrace.Mark("sounds");
            return bank;
        });
        bool soundsTaken = false;
        try
        {
            using var font = GameFont.From(fontAtlas);
            StartupTrace.Mark("font texture");
            using var scene = new SceneRenderer(font, shapes);
            StartupTrace.Mark("scene renderer");
            using var ui = new UiRenderer(font);
            StartupTrace.Mark("ui renderer");
            using var sounds = soundsOpening.GetAwaiter().GetResult();
            soundsTaken = true;
            StartupTrace.Mark("sounds taken");
            return Frames(game, services, settings, placer, runner, scene, ui, sounds, error);
        }
        finally
        {
            if (!soundsTaken)
            {
                // Stopped before the first frame (the font failed): the device still closes.
                CloseUntaken(soundsOpening);
            }
        }
    }

    private static void CloseUntaken(Task<SoundBank> opening)
    {
        try
        {
            opening.GetAwaiter().GetResult().Dispose();
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            // The failure that stopped the start is the one reported.
        }
    }

    private static int Frames(SalvoboxGame game, IHostedServices services, RunSettings settings, WindowPlacer placer, GameRunner runner,
        SceneRenderer scene, UiRenderer ui, SoundBank sounds, TextWriter error)
    {
        var engine = game.Engine;
        Action shake = scene.Shake;
        services.HeavyImpactFelt += shake;
        try
        {
            int frames = 0;
            bool? shown = null;
            while (true)
            {
                if (Raylib.WindowShouldClose())
                {
                    // Closed by the player: the screenshot shows the frame that was on screen.
                    if (settings.Screenshot != null)
                    {
                        engine.ScreenSize = new Vector2(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
                        if (Draw(game, scene, ui, 0f, capture: true) is Image closing)
                        {
                            return Save(closing, settings.Screenshot, error) ? 0 : 1;
                        }
                    }

                    return 0;
                }

                if (game.Playback is { } replay)
                {
                    // A replay is watched, never played: nothing reaches the game but the window's size.
                    // Escape ends a --replay run; one watched from the level map goes back to it.
                    if (Raylib.IsKeyPressed(KeyboardKey.Escape) && game.LeaveReplay())
                    {
                        return 0;
                    }

                    if (Raylib.IsKeyPressed(KeyboardKey.Space) || Raylib.IsKeyPressed(KeyboardKey.F))
                    {
                        replay.CycleWatchSpeed();
                    }
                }
                else if (FeedKeys(engine.Keys))
                {
                    placer.ToggleFullScreen();
                }

                placer.Track();

                bool nowShown = Raylib.IsWindowFocused() && !Raylib.IsWindowMinimized();
                // Losing focus pauses the play; coming back leaves the pause for the player to close.
                if (shown == true && !nowShown)
                {
                    game.FocusLost();
                }

                shown = nowShown;

                if (game.Playback == null)
                {
                    FeedPointer(engine.Input);
                    FeedGamepad(engine.Gamepad);
                }

                engine.ScreenSize = new Vector2(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
                float delta = Raylib.GetFrameTime();
                runner.Tick(delta);
                PlaySounds(engine.Audio, sounds);

                frames++;
                if (frames == 1)
                {
                    StartupTrace.Mark("first tick");
                }

                bool last = frames >= settings.Frames || game.Finished;
                var shot = Draw(game, scene, ui, delta, capture: last && settings.Screenshot != null);
                if (frames == 1)
                {
                    StartupTrace.Mark("first frame drawn");
                }

                if (last)
                {
                    if (shot is Image image && !Save(image, settings.Screenshot!, error))
                    {
                        return 1;
                    }

                    return game.Finished ? game.ExitCode : 0;
                }
            }
        }
        finally
        {
            services.HeavyImpactFelt -= shake;
        }
    }

    /// <summary>
    /// The left button is the finger. A click that came and went within one frame still counts: raylib's state
    /// shows the button up, the window's events counted its press.
    /// </summary>
    private static void FeedPointer(TouchInput input)
    {
        var position = Raylib.GetMousePosition();
        bool down = Raylib.IsMouseButtonDown(MouseButton.Left);
        if (MouseButtonEvents.TakePresses() > 0 && !down)
        {
            input.SetPointer(true, position);
        }

        input.SetPointer(down, position);
        input.SetSecondary(Raylib.IsMouseButtonDown(MouseButton.Right), position);
    }

    /// <summary>
    /// Feeds the keys the game reads and says whether full screen was asked for (F11 or Alt+Enter; Alt+Enter is
    /// then not the fire key). Presses come from the window's queue, so a tap that went down and up within one
    /// frame still counts. The window layer lets go of every key when the window loses the keyboard.
    /// </summary>
    private static bool FeedKeys(KeyboardInput keys)
    {
        bool altNow = Raylib.IsKeyDown(KeyboardKey.LeftAlt) || Raylib.IsKeyDown(KeyboardKey.RightAlt);
        bool alt = altNow || altLastFrame;
        altLastFrame = altNow;
        bool fullScreen = false;
        for (var pressed = (KeyboardKey)Raylib.GetKeyPressed(); pressed != KeyboardKey.Null; pressed = (KeyboardKey)Raylib.GetKeyPressed())
        {
            // Alt down in the last frame, or pressed earlier in this one, still makes Alt+Enter when it is up again by now.
            alt |= pressed is KeyboardKey.LeftAlt or KeyboardKey.RightAlt;
            var key = GameKeyOf(pressed);
            if (pressed == KeyboardKey.F11 || (alt && key == Key.Enter))
            {
                fullScreen = true;
            }
            else if (key is Key gameKey)
            {
                keys.SetKey(gameKey, true);
            }
        }

        foreach (var (window, key) in KeyTable.Pairs)
        {
            if (key != Key.Enter && key != Key.Shift)
            {
                keys.SetKey(key, Raylib.IsKeyDown(window));
            }
        }

        keys.SetKey(Key.Enter, !alt && (Raylib.IsKeyDown(KeyboardKey.Enter) || Raylib.IsKeyDown(KeyboardKey.KpEnter)));
        keys.SetKey(Key.Shift, Raylib.IsKeyDown(KeyboardKey.LeftShift) || Raylib.IsKeyDown(KeyboardKey.RightShift));
        return fullScreen;
    }

    private static Key? GameKeyOf(KeyboardKey key) => key switch
    {
        KeyboardKey.KpEnter => Key.Enter,
        KeyboardKey.RightShift => Key.Shift,
        _ => KeyTable.Of(key),
    };

    /// <summary>
    /// The first gamepad, read every frame: plugged in or out at any moment, it is followed from the next frame.
    /// The buttons are named by place, so every pad raylib knows maps the same way.
    /// </summary>
    private static void FeedGamepad(GamepadInput pad)
    {
        bool available = Raylib.IsGamepadAvailable(0);
        if (available != pad.Connected)
        {
            pad.SetConnected(available);
        }

        if (!available)
        {
            return;
        }

        pad.SetButton(PadButton.A, Raylib.IsGamepadButtonDown(0, GamepadButton.RightFaceDown));
        pad.SetButton(PadButton.B, Raylib.IsGamepadButtonDown(0, GamepadButton.RightFaceRight));
        pad.SetButton(PadButton.X, Raylib.IsGamepadButtonDown(0, GamepadButton.RightFaceLeft));
        pad.SetButton(PadButton.Y, Raylib.IsGamepadButtonDown(0, GamepadButton.RightFaceUp));
        pad.SetButton(PadButton.LeftShoulder, Raylib.IsGamepadButtonDown(0, GamepadButton.LeftTrigger1));
        pad.SetButton(PadButton.RightShoulder, Raylib.IsGamepadButtonDown(0, GamepadButton.RightTrigger1));
        pad.SetButton(PadButton.Start, Raylib.IsGamepadButtonDown(0, GamepadButton.MiddleRight));
        pad.SetButton(PadButton.Select, Raylib.IsGamepadButtonDown(0, GamepadButton.MiddleLeft));
        pad.SetButton(PadButton.Up, Raylib.IsGamepadButtonDown(0, GamepadButton.LeftFaceUp));
        pad.SetButton(PadButton.Down, Raylib.IsGamepadButtonDown(0, GamepadButton.LeftFaceDown));
        pad.SetButton(PadButton.Left, Raylib.IsGamepadButtonDown(0, GamepadButton.LeftFaceLeft));
        pad.SetButton(PadButton.Right, Raylib.IsGamepadButtonDown(0, GamepadButton.LeftFaceRight));
        pad.SetStick(Raylib.GetGamepadAxisMovement(0, GamepadAxis.LeftX), Raylib.GetGamepadAxisMovement(0, GamepadAxis.LeftY));
    }

    private static void PlaySounds(AudioSystem audio, SoundBank sounds)
    {
        var pending = audio.Pending;
        for (int i = 0; i < pending.Count; i++)
        {
            var command = pending[i];
            if (command.Play)
            {
                sounds.Play(command.Clip, command.DuckMusic);
            }
            else
            {
                sounds.Stop(command.Clip);
            }
        }

        audio.ClearPending();
        sounds.SetMusic(audio.Music);
        sounds.SetVolumes(audio.MasterVolume, audio.EffectsVolume, audio.MusicVolume);
    }

    /// <summary>Draws one frame; with <paramref name="capture"/>, also reads it back before it is shown.</summary>
    internal static Image? Draw(SalvoboxGame game, SceneRenderer scene, UiRenderer ui, float delta, bool capture)
    {
        Raylib.BeginDrawing();
        scene.Draw(game.Engine, delta);
        ui.Draw(game.Engine.Ui);
        Image? image = null;
        if (capture)
        {
            Rlgl.DrawRenderBatchActive();
            image = Raylib.LoadImageFromScreen();
        }

        Raylib.EndDrawing();
        return image;
    }

    /// <summary>Writes the image as a PNG to exactly the given path, whatever its extension.</summary>
    internal static bool Save(Image image, string path, TextWriter error)
    {
        byte* png = null;
        try
        {
            int size = 0;
            fixed (byte* type = ".png\0"u8)
            {
                png = Raylib.ExportImageToMemory(image, (sbyte*)type, &size);
            }

            if (png == null || size <= 0)
            {
                error.WriteLine($"The screenshot could not be encoded as PNG.");
                return false;
            }

            // Through a file of its own, renamed into place: nothing at the path (a pipe) is ever opened and waited on.
            var bytes = new ReadOnlySpan<byte>(png, size).ToArray();
            AtomicFile.Write(path, stream => stream.Write(bytes));
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            error.WriteLine($"The screenshot could not be written to {path}: {e.Message}");
            return false;
        }
        finally
        {
            if (png != null)
            {
                Raylib.MemFree(png);
            }

            Raylib.UnloadImage(image);
        }
    }
}
