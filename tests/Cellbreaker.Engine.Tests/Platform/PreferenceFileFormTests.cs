using System.Text;
using Cellbreaker.Engine.Platform;

namespace Cellbreaker.Engine.Tests.Platform;

/// <summary>
/// The progress file keeps its exact form from build to build: a player's file written by an
/// older build is read by a newer one, and the other way round when they go back.
/// </summary>
public sealed class PreferenceFileFormTests : IDisposable
{
    private readonly ScratchFolder _dir = new();
    private readonly LogSink _log = new(toConsole: false);

    private string StorePath => _dir.File("prefs.json");

    public void Dispose() => _dir.Dispose();

    [Fact]
    public void Every_value_kind_is_written_in_the_same_bytes_and_reads_back_from_them()
    {
        var store = new PreferenceStore(_log, StorePath);
        // Set out of order: the file holds the keys in ordinal order (capitals first).
        store.SetString("text", "quote \" é 🚓\n");
        store.SetFloat("nan", float.NaN);
        store.SetFloat("up", float.PositiveInfinity);
        store.SetFloat("down", float.NegativeInfinity);
        store.SetFloat("negZero", -0f);
        store.SetFloat("tenth", 0.1f);
        store.SetInt("low", int.MinValue);
        store.SetInt("Coins", 1450);
        store.SetString("empty", "");
        Assert.True(store.Flush());

        // Byte for byte: no byte order mark, indented with the system's line ends, no end line.
        var expected = Encoding.UTF8.GetBytes(Expected.ReplaceLineEndings(Environment.NewLine));
        var written = File.ReadAllBytes(StorePath);
        Assert.True(expected.AsSpan().SequenceEqual(written), Encoding.UTF8.GetString(written));

        var back = new PreferenceStore(_log, StorePath);
        Assert.Equal(1450, back.GetInt("Coins"));
        Assert.Equal(int.MinValue, back.GetInt("low"));
        Assert.Equal("", back.GetString("empty", "absent"));
        Assert.Equal("quote \" é 🚓\n", back.GetString("text"));
        Assert.True(float.IsNaN(back.GetFloat("nan")));
        Assert.Equal(float.PositiveInfinity, back.GetFloat("up"));
        Assert.Equal(float.NegativeInfinity, back.GetFloat("down"));
        Assert.True(float.IsNegative(back.GetFloat("negZero", 1f)));
        Assert.Equal(0.1f, back.GetFloat("tenth"));
        Assert.Empty(_log.Lines);
    }

    private const string Expected = """
        {
          "version": 1,
          "values": {
            "Coins": {
              "type": "int",
              "value": 1450
            },
            "down": {
              "type": "float",
              "value": "-Infinity"
            },
            "empty": {
              "type": "string",
              "value": ""
            },
            "low": {
              "type": "int",
              "value": -2147483648
            },
            "nan": {
              "type": "float",
              "value": "NaN"
            },
            "negZero": {
              "type": "float",
              "value": -0
            },
            "tenth": {
              "type": "float",
              "value": 0.1
            },
            "text": {
              "type": "string",
              "value": "quote \u0022 \u00E9 \uD83D\uDE93\n"
            },
            "up": {
              "type": "float",
              "value": "Infinity"
            }
          }
        }
        """;
}
