using System.Text;

namespace Hearthlands;

/// <summary>
/// A console stream opened when first written to. Opening the console reads its terminal's settings, some 10 ms
/// that a start writing nothing there need not spend before its window starts opening.
/// </summary>
internal sealed class LateConsole(Func<TextWriter> open) : TextWriter
{
    private TextWriter? _writer;

    private TextWriter Writer => _writer ??= open();

    public override Encoding Encoding => Writer.Encoding;

    public override void Write(char value) => Writer.Write(value);

    public override void Write(string? value) => Writer.Write(value);

    public override void Write(char[] buffer, int index, int count) => Writer.Write(buffer, index, count);

    public override void WriteLine(string? value) => Writer.WriteLine(value);

    public override void Flush() => _writer?.Flush();
}
