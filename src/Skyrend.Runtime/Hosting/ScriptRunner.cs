/*
 * Runs a text script against the running game, feeding simulated input to Input and checking
 * scenes and UI texts. The constructor splits the text into steps; Tick, called once a frame,
 * carries out the current step through Run until one has to wait for a later frame. A step that
 * spans frames keeps its progress in phase, waitUntil and deadline, which Tick resets before the
 * next one. The UI is reached only through Automation.Ui, and the outcome leaves through output,
 * Result and Application.Quit.
 */
using System.Globalization;
using System.Numerics;

namespace Skyrend.Runtime.Hosting;

/// <summary>What the script runner asks of the UI layer: where a named, visible UI object is, and what a text says.</summary>
public interface IUiAutomation
{
    /// <summary>Screen-pixel centre of the visible, active UI object with this name.</summary>
    bool TryGetScreenCenter(string name, out Vector2 center);

    /// <summary>The string shown by the text on the object with this name (or its first child text).</summary>
    bool TryGetText(string name, out string text);
}

/// <summary>
/// While Ui is null, the steps that look up a UI object fail as if the object did not exist.
/// </summary>
public static class Automation
{
    /// <summary>Set by the UI layer when it starts.</summary>
    public static IUiAutomation? Ui { get; set; }
}

/// <summary>
/// Plays an automation script, one step a line ('#' starts a comment). Steps run in frame time, so a script
/// behaves the same windowed and headless. A failing step prints "script: step N failed: reason" (N is the line
/// number) and exits 1; a script that ends prints "script: ok" and exits 0.
/// </summary>
public sealed class ScriptRunner
{
    /// <summary>
    /// Line counts from 1 and includes skipped lines, so it matches the script text. Raw is kept
    /// beside Words for arguments in which spaces matter.
    /// </summary>
    readonly List<(int Line, string[] Words, string Raw)> steps = new();
    readonly Action<string> output;
    int index;
    /// <summary>
    /// Game time at which the current wait or key hold ends; negative means not set yet.
    /// </summary>
    double waitUntil = -1;
    double deadline = -1;
    /// <summary>
    /// How far a step that takes several frames has come; 0 on its first call.
    /// </summary>
    int phase;
    /// <summary>
    /// Pointer position found on the first frame of a click or drag and reused on the later ones.
    /// </summary>
    Vector2 dragFrom;
    Vector2 dragDelta;
    Key heldKey;

    /// <summary>
    /// Only splits the lines. An unknown step or a bad argument is reported when the script reaches
    /// it, not here.
    /// </summary>
    public ScriptRunner(string text, Action<string>? output = null)
    {
        this.output = output ?? Console.WriteLine;
        var n = 0;
        foreach (var raw in text.Split('\n'))
        {
            n++;
            var line = raw.Trim();
            // A '#' makes a comment only as the first character of the trimmed line; further along
            // it stays part of the step.
            var hash = line.IndexOf('#');
            if (hash == 0)
            {
                continue;
            }
            if (line.Length == 0)
            {
                continue;
            }
            var words = line.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries);
            steps.Add((n, words, line));
        }
    }

    public static ScriptRunner FromFile(string path) => new(File.ReadAllText(path));

    /// <summary>0 while running or after success, 1 after a failure.</summary>
    public int Result { get; private set; }

    /// <summary>
    /// Set by success, failure and the quit step alike; Tick does nothing afterwards.
    /// </summary>
    public bool Finished { get; private set; }

    /// <summary>Set while a "screenshot" step waits for the windowed host to save the next frame.</summary>
    public string? PendingScreenshot { get; set; }

    /// <summary>Advances the script; called by the host once per frame before the engine steps.</summary>
    public void Tick(bool headless)
    {
        // Steps that finish at once share a frame, up to 64 of them. A script of 100 instant
        // checks runs 64 in the first call, then 36 and the final "ok" in the second.
        var guard = 0;
        while (!Finished && guard++ < 64)
        {
            if (index >= steps.Count)
            {
                output("script: ok");
                Finished = true;
                Application.Quit(0);
                return;
            }
            var (line, w, raw) = steps[index];
            string? error;
            bool done;
            try
            {
                done = Run(w, raw, headless, out error);
            }
            catch (Exception e) when (e is FormatException or IndexOutOfRangeException or ArgumentException)
            {
                done = true;
                error = $"bad step \"{raw}\": {e.Message}";
            }
            // Tested before done, so a step can fail while still reporting that it is unfinished,
            // as wait-until-scene does on timeout.
            if (error != null)
            {
                output($"script: step {line} failed: {error}");
                Result = 1;
                Finished = true;
                Input.ReleaseSimulatedPointer();
                Application.Quit(1);
                return;
            }
            if (!done)
            {
                return;
            }
            // The per-step state must be cleared here: a leftover waitUntil would let a following
            // wait end at once.
            index++;
            phase = 0;
            waitUntil = -1;
            deadline = -1;
        }
    }

    // NaN would make a wait never end and a tilt poison the physics: only finite numbers are steps.
    static float F(string s)
    {
        var v = float.Parse(s, NumberStyles.Float, CultureInfo.InvariantCulture);
        return float.IsFinite(v) ? v : throw new FormatException($"\"{s}\" is not a finite number");
    }

    double Now => Time.UnscaledElapsedPrecise;

    /// <summary>
    /// Returns true when the step is over and false to be called again next frame with the same
    /// words. A non-null error fails the script whichever is returned.
    /// </summary>
    bool Run(string[] w, string raw, bool headless, out string? error)
    {
        error = null;
        switch (w[0])
        {
            case "wait":
                if (waitUntil < 0)
                {
                    waitUntil = Now + F(w[1]);
                }
                // The small tolerance keeps rounding in the summed frame times from costing an
                // extra frame.
                return Now >= waitUntil - 1e-9;
            case "wait-until-scene":
                if (deadline < 0)
                {
                    deadline = Now + (w.Length > 2 ? F(w[2]) : 30f);
                }
                // Checked before the deadline, so a scene that arrives on the very frame the time
                // runs out still passes. The limit is 30 seconds unless the step gives one.
                if (SceneManager.ActiveSceneName == w[1])
                {
                    return true;
                }
                if (Now > deadline)
                {
                    error = $"scene \"{w[1]}\" not reached (now \"{SceneManager.ActiveSceneName}\")";
                }
                return false;
            case "expect-scene":
                if (SceneManager.ActiveSceneName != w[1])
                {
                    error = $"expected scene \"{w[1]}\", found \"{SceneManager.ActiveSceneName}\"";
                }
                return true;
            case "expect-text":
                {
                    // Taken from the raw line so that runs of spaces inside the text survive. With
                    // nothing after the name, the text is expected to be empty.
                    var expected = RestAfter(raw, 2);
                    if (Automation.Ui == null || !Automation.Ui.TryGetText(w[1], out var actual))
                    {
                        error = $"no text object \"{w[1]}\"";
                    }
                    else if (actual != expected)
                    {
                        error = $"\"{w[1]}\" shows \"{actual}\", expected \"{expected}\"";
                    }
                    return true;
                }
            case "click":
                return Click(RestAfter(raw, 1), out error);
            case "drag":
                return Drag(w[1], F(w[2]), F(w[3]), out error);
            case "press":
                {
                    // The first call presses the key and returns false, so even a hold of 0
                    // seconds lasts until the next frame. Without a duration the key is held for
                    // 0.1 seconds.
                    if (phase == 0)
                    {
                        if (!Enum.TryParse(w[1], ignoreCase: true, out heldKey) || heldKey == Key.None)
                        {
                            error = $"unknown key \"{w[1]}\"";
                            return true;
                        }
                        Input.SimulateKey(heldKey, true);
                        waitUntil = Now + (w.Length > 2 ? F(w[2]) : 0.1f);
                        phase = 1;
                        return false;
                    }
                    if (Now < waitUntil - 1e-9)
                    {
                        return false;
                    }
                    Input.SimulateKey(heldKey, false);
                    return true;
                }
            case "tilt":
                {
                    var x = F(w[1]);
                    var y = F(w[2]);
                    // Completes x and y to a vector of length 1: x 0.6 and y 0 give z -0.8. The
                    // inner Max stops the square root from yielding NaN when x and y alone are
                    // already longer than 1.
                    var z = -MathF.Sqrt(MathF.Max(0f, 1f - (x * x) - (y * y)));
                    Input.SimulateTilt(new Vector3(x, y, z));
                    return true;
                }
            case "screenshot":
                if (headless)
                {
                    output($"script: screenshot {w[1]} skipped (headless)");
                    return true;
                }
                if (phase == 0)
                {
                    // Posts the full path as a request, then waits until the property has been set
                    // back to null. There is no time limit on this wait.
                    PendingScreenshot = Path.GetFullPath(RestAfter(raw, 1));
                    phase = 1;
                    return false;
                }
                return PendingScreenshot == null;
            case "quit":
                // Ends the script as a success here, leaving any later steps unrun.
                output("script: ok");
                Finished = true;
                Application.Quit(0);
                return true;
            default:
                error = $"unknown step \"{w[0]}\"";
                return true;
        }
    }

    /// <summary>
    /// Takes four calls on successive frames: hover, press, release, then giving up the simulated
    /// pointer. The position is looked up once, so an object that moves meanwhile is clicked where
    /// it was at the start.
    /// </summary>
    bool Click(string name, out string? error)
    {
        error = null;
        switch (phase)
        {
            case 0:
                if (Automation.Ui == null || !Automation.Ui.TryGetScreenCenter(name, out var c))
                {
                    error = $"no visible UI object \"{name}\"";
                    return true;
                }
                dragFrom = c;
                Input.SimulatePointer(c, false);
                phase = 1;
                return false;
            case 1:
                Input.SimulatePointer(dragFrom, true);
                phase = 2;
                return false;
            case 2:
                Input.SimulatePointer(dragFrom, false);
                phase = 3;
                return false;
            default:
                Input.ReleaseSimulatedPointer();
                return true;
        }
    }

    bool Drag(string name, float dx, float dy, out string? error)
    {
        // The press is followed by ten equal moves, in phases 1 to 10. For a dx of 200, phase 3
        // puts the pointer 60 pixels along and phase 10 the full 200; phase 11 lets go there, and
        // the call after that gives up the pointer.
        const int Moves = 10;
        error = null;
        if (phase == 0)
        {
            if (Automation.Ui == null || !Automation.Ui.TryGetScreenCenter(name, out var c))
            {
                error = $"no visible UI object \"{name}\"";
                return true;
            }
            dragFrom = c;
            dragDelta = new Vector2(dx, dy);
            Input.SimulatePointer(c, true);
            phase = 1;
            return false;
        }
        if (phase <= Moves)
        {
            Input.SimulatePointer(dragFrom + (dragDelta * (phase / (float)Moves)), true);
            phase++;
            return false;
        }
        if (phase == Moves + 1)
        {
            Input.SimulatePointer(dragFrom + dragDelta, false);
            phase++;
            return false;
        }
        Input.ReleaseSimulatedPointer();
        return true;
    }

    /// <summary>
    /// Drops the given number of leading words and returns the rest trimmed: two words off
    /// "expect-text Title New  game" leaves "New  game", with both spaces. Running out of words
    /// gives an empty string.
    /// </summary>
    static string RestAfter(string raw, int words)
    {
        var s = raw;
        for (var i = 0; i < words; i++)
        {
            s = s.TrimStart();
            var sp = s.IndexOfAny([' ', '\t']);
            s = sp < 0 ? "" : s[(sp + 1)..];
        }
        return s.Trim();
    }
}
