/*
 * Scans schema text one token at a time, with no lookahead beyond the current token. The
 * constructor reads the first token, so Token, IsName and IsNumber can be used at once; each
 * Advance replaces them until AtEnd.
 */
namespace Vantoro.Sproto;

/// <summary>Splits schema text into names (dotted allowed), numbers and single-character symbols, skipping <c>#</c> comments.</summary>
internal sealed class SchemaTokenizer
{
    private readonly string mText;
    private int mPos;

    public SchemaTokenizer(string text)
    {
        mText = text;
        Advance();
    }

    /// <summary>The current token; "" at the end of the text.</summary>
    public string Token { get; private set; } = "";

    public int Line { get; private set; } = 1;

    public bool AtEnd => Token.Length == 0;

    public bool IsNumber => Token.Length > 0 && char.IsAsciiDigit(Token[0]);

    public bool IsName => Token.Length > 0 && (char.IsAsciiLetter(Token[0]) || Token[0] == '_');

    public void Advance()
    {
        while (mPos < mText.Length)
        {
            char c = mText[mPos];
            // Newlines are counted only while skipping, so Line is the line of the current token.
            if (c == '\n') Line++;
            // The comment skip stops on the newline without consuming it, so the next pass counts
            // it.
            if (c == '#')
                while (mPos < mText.Length && mText[mPos] != '\n') mPos++;
            else if (char.IsWhiteSpace(c)) mPos++;
            else break;
        }
        int start = mPos;
        if (mPos == mText.Length)
        {
            Token = "";
            return;
        }
        char first = mText[mPos];
        // A dot inside a name belongs to it, so "a.b" is one token, but a leading dot is a symbol.
        // "12ab" stays one token, and IsNumber is true for it.
        if (char.IsAsciiLetter(first) || first == '_')
            while (mPos < mText.Length && (char.IsAsciiLetterOrDigit(mText[mPos]) || mText[mPos] is '_' or '.')) mPos++;
        else if (char.IsAsciiDigit(first))
            while (mPos < mText.Length && char.IsAsciiLetterOrDigit(mText[mPos])) mPos++;
        else if ("{}:*().".Contains(first))
            mPos++;
        else
            throw Error($"unexpected character '{first}'");
        Token = mText[start..mPos];
    }

    public SprotoException Error(string message) => new($"schema line {Line}: {message}");
}
