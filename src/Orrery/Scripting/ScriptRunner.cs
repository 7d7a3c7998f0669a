/*
 * Plays the steps of a parsed script against an IScriptHost, spread over frames with nested
 * iterators. Each Advance resumes Play, which runs PlayStep until it yields; a yield means that
 * the input sent so far needs a frame to take effect. Steps that yield nothing, such as set, seed
 * and most expect checks, run on within the same Advance call. A failed check or target records
 * the first Failure, and Play stops once that step is over. Pointer position and button state are
 * kept between steps, so press, move and release can form one gesture.
 */
using System.Globalization;
using Orrery.Engine.Core;
using Orrery.Engine.Maths;
using Orrery.Engine.UI;

namespace Orrery.Scripting;

/// <summary>
/// Plays a script between frames. <see cref="Advance"/> does the work due before the next frame
/// and says whether a frame should be stepped; the owner of the frame loop steps it (headless or
/// windowed) and calls again. Synthetic presses are held for at least one frame, so a press and
/// its release never land in the same frame.
/// </summary>
public sealed class ScriptRunner
{
    /// <summary>
    /// Length of one frame in seconds, used to turn wait times into frame counts. The owner of the
    /// loop has to step by the same time for waits to last as written.
    /// </summary>
    public const float FrameTime = 1f / 60f;
    public const int PointerId = 0;

    private readonly Script _script;
    private readonly IScriptHost _host;
    /// <summary>
    /// The suspended run. Nothing is played at construction, as an iterator's body starts with the
    /// first MoveNext.
    /// </summary>
    private readonly IEnumerator<bool> _play;
    /// <summary>
    /// Last point sent or scrolled at, where a release or wheel without a target acts. It starts at
    /// the middle of the screen.
    /// </summary>
    private Vector2 _pointer = new(Screen.Width / 2f, Screen.Height / 2f);
    /// <summary>
    /// Lets a move step keep the button as it is: a drag after press, a hover otherwise.
    /// </summary>
    private bool _pressed;

    public ScriptRunner(Script script, IScriptHost host)
    {
        _script = script;
        _host = host;
        _play = Play().GetEnumerator();
    }

    /// <summary>
    /// The first failure of the run; later ones do not replace it.
    /// </summary>
    public ScriptFailure? Failure { get; private set; }

    public bool Finished { get; private set; }

    /// <summary>
    /// False while the script is still running, even if nothing has failed so far.
    /// </summary>
    public bool Passed => Finished && Failure is null;

    /// <summary>The step being played, for messages when the run is cut short.</summary>
    public ScriptStep? Current { get; private set; }

    /// <summary>
    /// Counts frames asked for, so it already includes the one the caller is about to step.
    /// </summary>
    public int FramesStepped { get; private set; }

    /// <summary>Runs steps up to the next frame. True: step one frame and call again. False: the script is over.</summary>
    public bool Advance()
    {
        if (Finished) return false;
        bool more;
        try
        {
            more = _play.MoveNext();
        }
        catch (Exception e) when (Current is not null)
        {
            Fail(Current, $"{e.GetType().Name}: {e.Message}");
            more = false;
        }
        if (!more)
        {
            // Set for success and failure alike, so a later call returns at once without resuming
            // the iterator.
            Finished = true;
            return false;
        }
        FramesStepped++;
        return true;
    }

    /// <summary>Ends the run early as failed at the current step (a frame limit, the window closed).</summary>
    public void Abort(string message)
    {
        if (Finished) return;
        var step = Current ?? _script.Steps.FirstOrDefault();
        Failure ??= new ScriptFailure(_script.FileName, step?.Line ?? 0, step?.Source ?? "", message);
        Finished = true;
    }

    /// <summary>
    /// Only records the failure and does not stop the step, so callers have to return or break
    /// themselves.
    /// </summary>
    private void Fail(ScriptStep step, string message) =>
        Failure ??= new ScriptFailure(_script.FileName, step.Line, step.Source, message);

    private IEnumerable<bool> Play()
    {
        foreach (var step in _script.Steps)
        {
            Current = step;
            foreach (var frame in PlayStep(step)) yield return frame;
            // Checked after the whole step, so frames the failing step still yields are stepped
            // first. Later steps are not played.
            if (Failure is not null) yield break;
        }
        Current = null;
    }

    private IEnumerable<bool> PlayStep(ScriptStep step)
    {
        switch (step.Kind)
        {
            // Two frames: one with the button down, one with it up. The target is located once,
            // before the press.
            case ScriptStepKind.Tap:
                {
                    if (!TryLocate(step, step.Target!, out var p)) yield break;
                    Pointer(p, true);
                    yield return true;
                    Pointer(p, false);
                    yield return true;
                    break;
                }
            case ScriptStepKind.Press:
                {
                    // The button stays down after this step until a later one lets go of it.
                    if (!TryLocate(step, step.Target!, out var p)) yield break;
                    Pointer(p, true);
                    yield return true;
                    break;
                }
            case ScriptStepKind.Move:
                {
                    if (!TryLocate(step, step.Target!, out var p)) yield break;
                    Pointer(p, _pressed);
                    yield return true;
                    break;
                }
            case ScriptStepKind.Release:
                {
                    var p = _pointer;
                    if (step.Target is not null && !TryLocate(step, step.Target, out p)) yield break;
                    Pointer(p, false);
                    yield return true;
                    break;
                }
            case ScriptStepKind.Drag:
                {
                    if (!TryLocate(step, step.Target!, out var from)) yield break;
                    // Both ends are located before the button goes down, so an unknown drop target
                    // does not leave a drag half done.
                    if (!TryLocate(step, step.To!, out var to)) yield break;
                    Pointer(from, true);
                    yield return true;
                    var frames = (int)step.Number;
                    // Starts at 1 because the press already used a frame at the start point. With
                    // 10 frames from x = 0 to x = 100 the pointer is at 10, 20 and so on up to
                    // 100. The release then gets its own frame at the drop point, which makes 12
                    // frames in all.
                    for (var i = 1; i <= frames; i++)
                    {
                        Pointer(Vector2.LerpUnclamped(from, to, (float)i / frames), true);
                        yield return true;
                    }
                    Pointer(to, false);
                    yield return true;
                    break;
                }
            case ScriptStepKind.Wheel:
                {
                    var p = _pointer;
                    if (step.Target is not null && !TryLocate(step, step.Target, out p)) yield break;
                    // Moves the remembered point without sending a pointer event, so a later
                    // release without a target happens where the wheel turned.
                    _pointer = p;
                    _host.Input.Wheel((float)step.Number, p);
                    yield return true;
                    break;
                }
            case ScriptStepKind.Key:
                {
                    var chord = ScriptKeys.Chord(step.Text);
                    foreach (var k in chord) _host.Input.Key(k, true);
                    yield return true;
                    // Keys go up in reverse order, so for Shift+Tab the Shift goes down first and
                    // up last and is held for as long as Tab is.
                    for (var i = chord.Length - 1; i >= 0; i--) _host.Input.Key(chord[i], false);
                    yield return true;
                    foreach (var frame in FocusFingerDone()) yield return frame;
                    break;
                }
            case ScriptStepKind.KeyDown:
                // The chord stays down until a keyup step names its keys, which lets other steps
                // run while a key is held.
                foreach (var k in ScriptKeys.Chord(step.Text)) _host.Input.Key(k, true);
                yield return true;
                break;
            case ScriptStepKind.KeyUp:
                foreach (var k in ScriptKeys.Chord(step.Text).Reverse()) _host.Input.Key(k, false);
                yield return true;
                foreach (var frame in FocusFingerDone()) yield return frame;
                break;
            case ScriptStepKind.Type:
                _host.Input.Type(step.Text);
                yield return true;
                break;
            case ScriptStepKind.Wait:
                // Half a second divided by FrameTime is about 29.9999984 and rounds up to 30
                // frames; 0.51 seconds gives 30.6 and so 31. The small amount FramesFor subtracts
                // keeps a quotient just above a whole number from costing an extra frame. A wait
                // of 0 takes none.
                for (var i = 0; i < FramesFor(step.Number); i++) yield return true;
                break;
            case ScriptStepKind.Frames:
                for (var i = 0; i < (int)step.Number; i++) yield return true;
                break;
            case ScriptStepKind.Screenshot:
                // One frame in every mode, so headless and windowed runs stay frame for frame alike.
                _host.Screenshot(step.Text);
                yield return true;
                break;
            case ScriptStepKind.Restart:
                // Forgets the held button, so a move after the restart does not go on with a press
                // from before it. The pointer position is kept, and no frame is requested here.
                _pressed = false;
                _host.Restart();
                break;
            case ScriptStepKind.Set:
                // Takes effect at once without a frame, so an expect pref on the next line already
                // sees the value. Without a type word, Store guesses the type from the text.
                PrefValues.Store(_host.Store, step.Text, step.PrefType, step.Value);
                break;
            case ScriptStepKind.Unset:
                _host.Store.DeleteKey(step.Text);
                break;
            case ScriptStepKind.Seed:
                GameRandom.InitState((int)step.Number);
                break;
            case ScriptStepKind.ExpectActive:
                CheckActive(step);
                break;
            case ScriptStepKind.ExpectPref:
                CheckPref(step);
                break;
            case ScriptStepKind.ExpectNoPref:
                // The snapshot is read only after HasKey has said yes, as indexing it with a
                // missing key would throw.
                if (_host.Store.HasKey(step.Text))
                    Fail(step, $"expected no stored preference '{step.Text}', but it holds {Describe(_host.Store.Snapshot()[step.Text])}");
                break;
            case ScriptStepKind.ExpectText:
                CheckText(step);
                break;
            case ScriptStepKind.ExpectFocus:
                CheckFocus(step);
                break;
            case ScriptStepKind.ExpectScene:
                {
                    var active = _host.World.Scenes.ActiveScene.Name;
                    if (!string.Equals(active, step.Text, StringComparison.Ordinal))
                        Fail(step, $"expected scene '{step.Text}', but the active scene is '{active}'");
                    break;
                }
            case ScriptStepKind.Solve:
                Solve(step);
                // Yielded even if Solve failed, so the run ends one frame after such a failure.
                yield return true;
                break;
            default:
                // Reached when a step kind has no case here. Advance turns the exception into a
                // failure at the step's line, so a new kind needs its own case.
                throw new NotImplementedException($"Script step {step.Kind}");
        }
    }

    /// <summary>Frames until the keyboard's finger has played what the key started (a tap lands a frame after its key), at most a second.</summary>
    private static IEnumerable<bool> FocusFingerDone()
    {
        // Yields nothing if there is no navigator or it is idle. Current is read again for each
        // frame, so the wait also ends when the navigator goes away.
        for (var i = 0; i < 60 && Orrery.Game.Input.FocusNavigator.Current is { Busy: true }; i++) yield return true;
    }

    /// <summary>Frames a wait takes at the fixed step: the first frame whose end is at or after the time.</summary>
    public static int FramesFor(double seconds) => seconds <= 0 ? 0 : (int)Math.Ceiling(seconds / FrameTime - 1e-6);

    /// <summary>
    /// Position and button state are stored before they are sent, so pointer events should go
    /// through here to keep the two fields in step with the host.
    /// </summary>
    private void Pointer(Vector2 p, bool pressed)
    {
        _pointer = p;
        _pressed = pressed;
        _host.Input.Pointer(PointerId, p, pressed);
    }

    /// <summary>
    /// On failure it has already recorded the reason, so the caller only needs to end its step;
    /// point is then the default and must not be used.
    /// </summary>
    private bool TryLocate(ScriptStep step, ScriptTarget target, out Vector2 point)
    {
        var located = _host.Locate(target, out var problem);
        if (located is { } p)
        {
            point = p;
            return true;
        }
        point = default;
        Fail(step, $"{step.Kind.ToString().ToLowerInvariant()}: {problem ?? $"cannot find {target}"}");
        return false;
    }

    /// <summary>Ends a puzzle through its solve contract, as the dead-end finder does: its object must be active and unsolved.</summary>
    private void Solve(ScriptStep step)
    {
        var obj = ObjectPaths.Find(_host.World, step.Text);
        // If the object carries several puzzles, only the first one found is considered.
        var puzzle = obj?.GetComponents<Component>().OfType<Game.Puzzles.ISolvablePuzzle>().FirstOrDefault();
        if (obj is null || puzzle is null)
        {
            Fail(step, obj is null ? $"solve: there is no object '{step.Text}'" : $"solve: '{step.Text}' has no puzzle");
            return;
        }
        // Checked before the solved state, so an inactive object is reported as inactive even when
        // its puzzle is solved.
        if (!obj.ActiveInHierarchy)
        {
            Fail(step, $"solve: '{step.Text}' is {ObjectPaths.WhyInactive(obj)}");
            return;
        }
        if (puzzle.IsSolved)
        {
            Fail(step, $"solve: the puzzle of '{step.Text}' is solved already");
            return;
        }
        puzzle.SolvePuzzle();
    }

    private void CheckActive(ScriptStep step)
    {
        var obj = ObjectPaths.Find(_host.World, step.Text);
        // A missing object fails the check even when false was expected, so a misspelt path cannot
        // pass as inactive.
        if (obj is null)
        {
            Fail(step, $"expected '{step.Text}' to be {(step.Expected ? "active" : "inactive")}, but there is no such object");
            return;
        }
        var active = obj.ActiveInHierarchy;
        if (active != step.Expected)
            Fail(step, $"expected '{step.Text}' to be {(step.Expected ? "active" : "inactive")}, but it is {(active ? "active" : ObjectPaths.WhyInactive(obj))}");
    }

    /// <summary>The text the player reads there: the object's own text element, else the first one below it.</summary>
    /// <summary>The keyboard's focus rests on the object, with its ring shown; "none": no ring is shown.</summary>
    private void CheckFocus(ScriptStep step)
    {
        var nav = Orrery.Game.Input.FocusNavigator.Current;
        // Focus counts only while the ring is shown; a focused object with a hidden ring is
        // treated as no focus.
        var focused = nav is { RingShown: true } ? nav.Focused : null;
        var now = focused is null ? "nothing" : $"'{ObjectPaths.PathOf(focused)}'";
        // Compared without regard to case and before any lookup, so an object whose path is just
        // "none" cannot be checked.
        if (string.Equals(step.Text, "none", StringComparison.OrdinalIgnoreCase))
        {
            if (focused is not null) Fail(step, $"expected no focus, but the focus is on {now}");
            return;
        }
        var obj = ObjectPaths.Find(_host.World, step.Text);
        if (obj is null)
        {
            Fail(step, $"expected the focus on '{step.Text}', but there is no such object (the focus is on {now})");
            return;
        }
        // The focus must be on this very object; a focused child or parent does not count.
        if (!ReferenceEquals(obj, focused)) Fail(step, $"expected the focus on '{step.Text}', but it is on {now}");
    }

    private void CheckText(ScriptStep step)
    {
        var obj = ObjectPaths.Find(_host.World, step.Text);
        if (obj is null)
        {
            Fail(step, $"expected '{step.Text}' to show \"{step.Value}\", but there is no such object");
            return;
        }
        // A child is searched only if the object has no text of its own. The activity check below
        // looks at the named object, not at the child that supplied the text.
        var text = obj.GetComponent<Text>() ?? obj.GetComponentInChildren<Text>(true);
        if (text is null)
        {
            Fail(step, $"expected '{step.Text}' to show \"{step.Value}\", but it has no text");
            return;
        }
        if (!obj.ActiveInHierarchy)
        {
            Fail(step, $"expected '{step.Text}' to show \"{step.Value}\", but it is {ObjectPaths.WhyInactive(obj)}");
            return;
        }
        // The whole text must match exactly, including case, blanks and line breaks.
        if (!string.Equals(text.text, step.Value, StringComparison.Ordinal))
            Fail(step, $"expected '{step.Text}' to show \"{step.Value}\", but it shows \"{text.text}\"");
    }

    private void CheckPref(ScriptStep step)
    {
        var snapshot = _host.Store.Snapshot();
        if (!snapshot.TryGetValue(step.Text, out var stored))
        {
            Fail(step, $"expected preference '{step.Text}' = {step.Value}, but it is not stored");
            return;
        }
        // Null means that the script named no type, which skips the type check below.
        var wanted = step.PrefType switch
        {
            ScriptPrefType.Int => "int",
            ScriptPrefType.Float => "float",
            ScriptPrefType.String => "string",
            _ => null,
        };
        var storedType = TypeName(stored);
        // Types are not converted: with a stored int 5, "expect pref k float 5" fails although the
        // numbers agree.
        if (wanted is not null && wanted != storedType)
        {
            Fail(step, $"expected preference '{step.Text}' to be the {wanted} {step.Value}, but it holds {Describe(stored)}");
            return;
        }
        // The expected text is parsed as the type that is stored. An int 5 therefore matches "05",
        // while the stored text "5" does not, because texts are compared character by character.
        var equal = stored switch
        {
            int i => int.TryParse(step.Value, NumberStyles.Integer, CultureInfo.InvariantCulture, out var e) && e == i,
            float f => float.TryParse(step.Value, NumberStyles.Float, CultureInfo.InvariantCulture, out var e) && NearlyEqual(f, e),
            _ => string.Equals(stored?.ToString(), step.Value, StringComparison.Ordinal),
        };
        if (!equal) Fail(step, $"expected preference '{step.Text}' = {step.Value}, but it holds {Describe(stored)}");
    }

    /// <summary>
    /// The tolerance is 0.00001 for values up to 1 and grows with the larger value beyond that.
    /// Around 1000 it is about 0.01, so 1000.005 matches 1000 and 1000.02 does not.
    /// </summary>
    private static bool NearlyEqual(float a, float b) => MathF.Abs(a - b) <= 1e-5f * MathF.Max(1f, MathF.Max(MathF.Abs(a), MathF.Abs(b)));

    /// <summary>
    /// The names must equal those CheckPref derives from the step's type, since the two are
    /// compared as strings. Any value other than an int or a float counts as a string.
    /// </summary>
    private static string TypeName(object? value) => value switch { int => "int", float => "float", _ => "string" };

    /// <summary>
    /// Names the type with the value, so a failure message tells the int 5 from the text "5".
    /// Numbers are written independently of the machine's culture.
    /// </summary>
    private static string Describe(object? value) => value switch
    {
        int i => $"the int {i.ToString(CultureInfo.InvariantCulture)}",
        float f => $"the float {f.ToString("R", CultureInfo.InvariantCulture)}",
        _ => $"the string \"{value}\"",
    };
}
