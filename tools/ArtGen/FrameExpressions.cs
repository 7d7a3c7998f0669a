/*
 * Evaluates the expressions in an animated SVG's attributes for one frame; each frame needs its
 * own instance. The constructor sets the frame's names and reads the definitions, then Substitute
 * replaces each placeholder by way of Evaluate. Evaluate runs a Parser that computes the number
 * while it reads, without building a tree. On a function call the parser goes back to Call, which
 * for a defined function evaluates the body through Evaluate again.
 */
using System.Globalization;
using System.Text.RegularExpressions;

namespace Orrery.ArtGen;

/// <summary>
/// The small arithmetic of animated SVG sources: <c>{expression}</c> in an attribute value is
/// replaced by its number for each frame. Known names: <c>t</c> (the frame's place in the cycle,
/// 0 up to but not including 1), <c>i</c> (the frame's number), <c>n</c> (the frame count), and
/// whatever the root's <c>data-define</c> defines, in order: <c>name = expr</c> or
/// <c>name(a, b) = expr</c>, separated by semicolons. Operators <c>+ - * / %</c>, parentheses,
/// and the functions sin, cos (degrees), sqrt, abs, min, max, clamp(x, lo, hi), floor, round,
/// step(x) (1 above 0, else 0).
/// </summary>
public sealed partial class FrameExpressions
{
    private readonly Dictionary<string, double> _values = new(StringComparer.Ordinal);
    private readonly Dictionary<string, (string[] Parameters, string Body)> _functions = new(StringComparer.Ordinal);

    public FrameExpressions(int frame, int count, string? defines)
    {
        // The cast keeps the fraction: frame 3 of 12 gives 0.25, where integer division would give
        // 0.
        _values["t"] = (double)frame / count;
        _values["i"] = frame;
        _values["n"] = count;
        foreach (string raw in (defines ?? "").Split(';', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
        {
            int eq = raw.IndexOf('=');
            // Catches both a missing equals sign (-1) and an empty name (0).
            if (eq <= 0) throw new InvalidDataException($"data-define: '{raw}' is not 'name = expression'");
            string head = raw[..eq].Trim();
            string body = raw[(eq + 1)..].Trim();
            int open = head.IndexOf('(');
            if (open < 0)
            {
                // A plain name is computed once, here, so it can use only what was defined before
                // it.
                _values[head] = Evaluate(body, _values);
                continue;
            }
            string name = head[..open].Trim();
            // For "mix(a, b)" the rest after the bracket is "a, b)", which becomes the parameters
            // a and b.
            string[] parameters = head[(open + 1)..].TrimEnd(')').Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
            // The body is kept as text and parsed at each call, so a mistake in it shows only when
            // the function is used.
            _functions[name] = (parameters, body);
        }
    }

    [GeneratedRegex(@"\{([^{}]*)\}")]
    private static partial Regex Placeholder();

    /// <summary>An attribute value with every <c>{expression}</c> replaced by its number.</summary>
    public string Substitute(string text) =>
        Placeholder().Replace(text, m => Format(Evaluate(m.Groups[1].Value, _values)));

    private static string Format(double v)
    {
        // Anything that would round to 0 at four decimals becomes a plain 0, so -0.00001 is not
        // written with a minus sign.
        if (Math.Abs(v) < 5e-5) v = 0;
        // The invariant culture keeps the decimal point a dot, as SVG needs, whatever the
        // machine's language.
        return v.ToString("0.####", CultureInfo.InvariantCulture);
    }

    private double Evaluate(string expression, IReadOnlyDictionary<string, double> scope)
    {
        var parser = new Parser(expression, scope, this);
        double v = parser.Expression();
        // Refuses leftovers: "2 3" reads as 2 and then fails on the 3.
        parser.End();
        return v;
    }

    /// <summary>
    /// Built-in names are tried first, so a definition called min or sin does not replace the
    /// built-in one.
    /// </summary>
    private double Call(string name, List<double> args, string source)
    {
        double Arg(int k) => k < args.Count ? args[k] : throw new InvalidDataException($"'{source}': {name} needs {k + 1} argument(s)");
        switch (name)
        {
            case "sin": return Math.Sin(Arg(0) * Math.PI / 180);
            case "cos": return Math.Cos(Arg(0) * Math.PI / 180);
            // A negative argument counts as 0, so the result is not NaN.
            case "sqrt": return Math.Sqrt(Math.Max(0, Arg(0)));
            case "abs": return Math.Abs(Arg(0));
            case "min": return Math.Min(Arg(0), Arg(1));
            case "max": return Math.Max(Arg(0), Arg(1));
            // Math.Clamp throws when the lower limit is above the upper, so the upper is raised to
            // meet it: clamp(5, 3, 1) gives 3.
            case "clamp": return Math.Clamp(Arg(0), Arg(1), Math.Max(Arg(1), Arg(2)));
            case "floor": return Math.Floor(Arg(0));
            case "round": return Math.Round(Arg(0), MidpointRounding.AwayFromZero);
            case "step": return Arg(0) > 0 ? 1 : 0;
        }
        if (!_functions.TryGetValue(name, out var f)) throw new InvalidDataException($"'{source}': unknown function '{name}'");
        if (f.Parameters.Length != args.Count) throw new InvalidDataException($"'{source}': {name} takes {f.Parameters.Length} argument(s)");
        // The body sees the frame's names and its own parameters, which win over a name they
        // share. It does not see the parameters of a function that called it, and the copy keeps
        // _values unchanged.
        var scope = new Dictionary<string, double>(_values, StringComparer.Ordinal);
        for (int k = 0; k < args.Count; k++) scope[f.Parameters[k]] = args[k];
        return Evaluate(f.Body, scope);
    }

    /// <summary>
    /// Each level of precedence has a method that calls the next tighter one: Expression for + and
    /// -, Term for * / %, Unary for signs, Primary for numbers, names and brackets. All of them
    /// move the shared _pos forward.
    /// </summary>
    private sealed class Parser(string text, IReadOnlyDictionary<string, double> scope, FrameExpressions owner)
    {
        private int _pos;

        public double Expression()
        {
            // Works from left to right, so 10 - 4 - 3 is 3 and not 9.
            double v = Term();
            while (true)
            {
                Skip();
                if (Eat('+')) v += Term();
                else if (Eat('-')) v -= Term();
                else return v;
            }
        }

        public void End()
        {
            Skip();
            if (_pos < text.Length) throw Error($"unexpected '{text[_pos]}'");
        }

        private double Term()
        {
            double v = Unary();
            while (true)
            {
                Skip();
                if (Eat('*')) v *= Unary();
                else if (Eat('/')) v /= Unary();
                else if (Eat('%')) v %= Unary();
                else return v;
            }
        }

        private double Unary()
        {
            Skip();
            // Calls itself, so signs can be stacked and can follow an operator, as in 2 * -3.
            if (Eat('-')) return -Unary();
            if (Eat('+')) return Unary();
            return Primary();
        }

        private double Primary()
        {
            Skip();
            if (Eat('('))
            {
                double v = Expression();
                Skip();
                if (!Eat(')')) throw Error("missing ')'");
                return v;
            }
            int start = _pos;
            if (_pos < text.Length && (char.IsDigit(text[_pos]) || text[_pos] == '.'))
            {
                while (_pos < text.Length && (char.IsDigit(text[_pos]) || text[_pos] == '.')) _pos++;
                // Only digits and dots belong to a number, so "1e3" reads as 1 and then fails on
                // the e.
                return double.Parse(text[start.._pos], CultureInfo.InvariantCulture);
            }
            while (_pos < text.Length && (char.IsLetterOrDigit(text[_pos]) || text[_pos] == '_')) _pos++;
            if (_pos == start) throw Error(_pos < text.Length ? $"unexpected '{text[_pos]}'" : "unexpected end");
            string name = text[start.._pos];
            Skip();
            // The bracket decides between a value and a function, which live in separate tables,
            // so the two may share a name.
            if (!Eat('('))
            {
                return scope.TryGetValue(name, out double value) ? value : throw Error($"unknown name '{name}'");
            }
            var args = new List<double>();
            Skip();
            if (!Eat(')'))
            {
                do args.Add(Expression());
                while (Eat(','));
                Skip();
                if (!Eat(')')) throw Error("missing ')'");
            }
            return owner.Call(name, args, text);
        }

        private void Skip()
        {
            while (_pos < text.Length && char.IsWhiteSpace(text[_pos])) _pos++;
        }

        /// <summary>
        /// Moves on only when the character matches, so callers can try one operator after another.
        /// </summary>
        private bool Eat(char c)
        {
            Skip();
            if (_pos < text.Length && text[_pos] == c)
            {
                _pos++;
                return true;
            }
            return false;
        }

        private InvalidDataException Error(string what) => new($"'{text}': {what}");
    }
}
