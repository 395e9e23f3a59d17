/*
 * Turns protocol-buffer text into a tree of named fields, and turns a field's token into a typed
 * value on request. Parse drives a private Reader, a cursor used for one text: ReadMessage loops
 * over the fields and recurses through ReadNested for a nested value, while Take and SkipSpace
 * move the shared position. Scalars stay strings because the reader knows nothing of field types;
 * the converters interpret them later and build their errors with Fault. Malformed text and unfit
 * values both surface as a FormatException that carries a line number.
 */
using System.Globalization;
using System.Text;

namespace Meadow.Platform.Perception;

/// <summary>
/// A message read from protocol-buffer text format, before it is bound to a typed message: fields in order,
/// each a scalar token or a nested message, each with the line it came from so errors can point at it.
/// </summary>
public sealed class TextMessage
{
    /// <summary>
    /// A repeated field appears once per occurrence, in text order; nothing here merges duplicates
    /// or checks names against a schema.
    /// </summary>
    public List<TextField> Fields { get; } = [];

    /// <summary>How deep messages may nest; deeper text is refused instead of exhausting the stack.</summary>
    public const int MaxDepth = 100;

    /// <summary>Parses <paramref name="text"/>; throws <see cref="FormatException"/> naming the line of the fault.</summary>
    public static TextMessage Parse(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        var reader = new Reader(text);
        // With no end token, the end of the text closes the message, so empty text gives a message
        // without fields. A stray '}' at this level fails in ReadName as a missing field name.
        TextMessage message = reader.ReadMessage(endToken: null);
        return message;
    }

    /// <summary>The field's scalar as a float; throws naming the field when it is not a number.</summary>
    public static float ToFloat(TextField field) => (float)ToDouble(field);

    public static double ToDouble(TextField field)
    {
        string token = field.Scalar ?? throw Fault(field, "expects a number, not a message");
        // One trailing 'f' or 'F' is dropped before parsing, so "0.5f" reads as 0.5; the error
        // below still quotes the token as written.
        string t = token.EndsWith('f') || token.EndsWith('F') ? token[..^1] : token;
        // The invariant culture keeps '.' the decimal point whatever the machine's locale.
        if (double.TryParse(t, NumberStyles.Float, CultureInfo.InvariantCulture, out double value))
        {
            return value;
        }

        throw Fault(field, $"expects a number, not '{token}'");
    }

    /// <summary>
    /// Quotes are already gone from the scalar, so 5 and "5" convert alike. A fraction such as 5.0
    /// is refused.
    /// </summary>
    public static long ToInt64(TextField field)
    {
        string token = field.Scalar ?? throw Fault(field, "expects an integer, not a message");
        if (long.TryParse(token, NumberStyles.Integer, CultureInfo.InvariantCulture, out long value))
        {
            return value;
        }

        throw Fault(field, $"expects an integer, not '{token}'");
    }

    /// <summary>The field's scalar as a 32-bit integer; throws naming the field when it is not one or out of range.</summary>
    public static int ToInt32(TextField field)
    {
        long value = ToInt64(field);
        // Going through 64 bits lets 3000000000 be reported as out of range rather than as not an
        // integer.
        return value is >= int.MinValue and <= int.MaxValue ? (int)value : throw Fault(field, $"is out of range: {value} does not fit 32 bits");
    }

    /// <summary>
    /// The match is exact, so "TRUE" is refused. A nested message has a null scalar and lands in
    /// the last arm too.
    /// </summary>
    public static bool ToBool(TextField field) => field.Scalar switch
    {
        "true" or "True" or "t" or "1" => true,
        "false" or "False" or "f" or "0" => false,
        _ => throw Fault(field, $"expects true or false, not '{field.Scalar}'"),
    };

    public static string ToText(TextField field) => field.Scalar ?? throw Fault(field, "expects a value, not a message");

    public static TextMessage ToMessage(TextField field) => field.Message ?? throw Fault(field, "expects a message in braces");

    /// <summary>
    /// Returns the exception instead of throwing it, so callers can write it after "?? throw" or in
    /// a switch arm.
    /// </summary>
    public static FormatException Fault(TextField field, string what) => new($"Line {field.Line}: field '{field.Name}' {what}");

    private sealed class Reader(string text)
    {
        private readonly string _text = text;
        private int _pos;
        /// <summary>
        /// Counted from 1 and advanced by SkipSpace when it passes a line feed.
        /// </summary>
        private int _line = 1;
        /// <summary>
        /// Number of nested messages currently open; the top-level message counts as 0.
        /// </summary>
        private int _depth;

        /// <summary>
        /// Reads fields until endToken, which it consumes, or until the end of the text when
        /// endToken is null. Running out of text inside a nested message is an error.
        /// </summary>
        public TextMessage ReadMessage(string? endToken)
        {
            var message = new TextMessage();
            while (true)
            {
                SkipSpace();
                if (_pos >= _text.Length)
                {
                    if (endToken is not null)
                    {
                        throw new FormatException($"Line {_line}: missing '{endToken}' at the end of the text");
                    }

                    return message;
                }

                if (endToken is not null && Peek(endToken))
                {
                    _pos += endToken.Length;
                    return message;
                }

                // Taken before the name is read, so the field points at its name even when its
                // brace or value sits on a later line.
                int line = _line;
                string name = ReadName();
                SkipSpace();
                // The colon is optional before a nested message, so "node {" and "node: {" read
                // alike; the branch below demands it for scalars.
                bool colon = Take(":");
                SkipSpace();
                if (Take("{"))
                {
                    message.Fields.Add(new TextField(name, line, null, ReadNested(name, line, "}")));
                }
                else if (Take("<"))
                {
                    message.Fields.Add(new TextField(name, line, null, ReadNested(name, line, ">")));
                }
                else if (!colon)
                {
                    throw new FormatException($"Line {line}: expected ':' or '{{' after '{name}'");
                }
                else if (Take("["))
                {
                    // A list of scalars is the same as repeating the field once per value.
                    SkipSpace();
                    // "mean: [1, 2]" adds two fields named mean, and "[]" adds none. Commas may be
                    // left out. An unclosed list ends in ReadScalar's error, because no value can
                    // be read at the end of the text.
                    while (!Take("]"))
                    {
                        // Arguments are evaluated left to right, so _line is captured before
                        // ReadScalar, which may skip onto later lines after a quoted string.
                        message.Fields.Add(new TextField(name, _line, ReadScalar(), null));
                        SkipSpace();
                        Take(",");
                        SkipSpace();
                    }
                }
                else
                {
                    message.Fields.Add(new TextField(name, line, ReadScalar(), null));
                }

                SkipSpace();
                // At most one separator is taken after a field; a second one fails as a missing
                // field name.
                _ = Take(",") || Take(";");
            }
        }

        private TextMessage ReadNested(string name, int line, string endToken)
        {
            // The 100th level is accepted and the 101st refused. The check comes before the
            // recursive call because that call is what uses up the stack.
            if (++_depth > MaxDepth)
            {
                throw new FormatException($"Line {line}: field '{name}' nests messages deeper than {MaxDepth}");
            }

            TextMessage message = ReadMessage(endToken);
            _depth--;
            return message;
        }

        private string ReadName()
        {
            // A bracketed extension name keeps its brackets but loses inner padding: "[ a.b ]"
            // becomes "[a.b]".
            if (Take("["))
            {
                int start = _pos;
                int close = _text.IndexOf(']', _pos);
                if (close < 0)
                {
                    throw new FormatException($"Line {_line}: unclosed '[' of an extension name");
                }

                _pos = close + 1;
                return "[" + _text[start..close].Trim() + "]";
            }

            string word = ReadWord();
            if (word.Length == 0)
            {
                // Indexing at _pos is within the text here: ReadMessage returns at the end of the
                // text before asking for a name, and an empty word leaves _pos unmoved.
                throw new FormatException($"Line {_line}: expected a field name, found '{_text[_pos]}'");
            }

            return word;
        }

        private string ReadScalar()
        {
            if (_pos < _text.Length && (_text[_pos] == '"' || _text[_pos] == '\''))
            {
                var value = new StringBuilder();
                // Adjacent quoted strings join into one value, so "ab" 'cd' gives abcd, even
                // across lines. An empty quoted string is a valid value, unlike a missing word.
                while (_pos < _text.Length && (_text[_pos] == '"' || _text[_pos] == '\''))
                {
                    value.Append(ReadQuoted());
                    SkipSpace();
                }

                return value.ToString();
            }

            string word = ReadWord();
            if (word.Length == 0)
            {
                throw new FormatException($"Line {_line}: expected a value");
            }

            return word;
        }

        private string ReadQuoted()
        {
            char quote = _text[_pos++];
            var value = new StringBuilder();
            while (true)
            {
                // A raw line feed ends the search for the closing quote, so a forgotten quote is
                // reported here instead of swallowing the following lines.
                if (_pos >= _text.Length || _text[_pos] == '\n')
                {
                    throw new FormatException($"Line {_line}: unterminated string");
                }

                char c = _text[_pos++];
                if (c == quote)
                {
                    return value.ToString();
                }

                // The character after a backslash is consumed with it, so an escaped quote does
                // not close the string. Apart from n, t and r it stands for itself.
                if (c == '\\' && _pos < _text.Length)
                {
                    char e = _text[_pos++];
                    value.Append(e switch
                    {
                        'n' => '\n',
                        't' => '\t',
                        'r' => '\r',
                        _ => e,
                    });
                }
                else
                {
                    value.Append(c);
                }
            }
        }

        private string ReadWord()
        {
            int start = _pos;
            // One character set serves names, numbers and enum words; the signs and '.' admit
            // tokens such as -1.5e+3. On any other character the result is empty and _pos stays
            // put, which both callers turn into an error.
            while (_pos < _text.Length && (char.IsLetterOrDigit(_text[_pos]) || _text[_pos] is '_' or '.' or '-' or '+'))
            {
                _pos++;
            }

            return _text[start.._pos];
        }

        /// <summary>
        /// Compares in place without allocating; a token that would run past the end of the text
        /// does not match.
        /// </summary>
        private bool Peek(string token) => string.CompareOrdinal(_text, _pos, token, 0, token.Length) == 0;

        /// <summary>
        /// Advances past the token only on a match. It skips no space itself, so callers run
        /// SkipSpace first where space is allowed.
        /// </summary>
        private bool Take(string token)
        {
            if (Peek(token))
            {
                _pos += token.Length;
                return true;
            }

            return false;
        }

        private void SkipSpace()
        {
            while (_pos < _text.Length)
            {
                char c = _text[_pos];
                if (c == '#')
                {
                    // Stops at the line feed without consuming it, so the whitespace branch counts
                    // the line on the next turn.
                    while (_pos < _text.Length && _text[_pos] != '\n')
                    {
                        _pos++;
                    }
                }
                else if (char.IsWhiteSpace(c))
                {
                    if (c == '\n')
                    {
                        _line++;
                    }

                    _pos++;
                }
                else
                {
                    return;
                }
            }
        }
    }
}
