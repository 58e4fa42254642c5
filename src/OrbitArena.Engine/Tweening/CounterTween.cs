using System.Globalization;
using OrbitArena.Engine.UI;

namespace OrbitArena.Engine.Tweening;

/// <summary>
/// Counts a whole number from one value to another and writes it as text through a setter, formatted with the
/// invariant culture whatever the machine's locale: the default format "#,0" writes 1234 as "1,234". The text is
/// written when the count changes (and once when the count starts), so a running counter allocates only then; one that
/// counts on a label writes into the label's own buffer and allocates nothing. Between
/// the ends the count is truncated towards the start value: the end value shows when the tween ends.
/// </summary>
public sealed class CounterTween : Tween
{
    private readonly Action<string>? _setter;
    private readonly Label? _label;
    private long _last = long.MinValue;

    public CounterTween(int from, int to, float duration, Action<string> setter, string format = "#,0")
        : this(from, to, duration, setter ?? throw new ArgumentNullException(nameof(setter)), null, format)
    {
    }

    /// <summary>Counts on <paramref name="label"/> (see <see cref="Label.SetNumber"/>).</summary>
    public CounterTween(int from, int to, float duration, Label label, string format = "#,0")
        : this(from, to, duration, null, label ?? throw new ArgumentNullException(nameof(label)), format)
    {
    }

    private CounterTween(int from, int to, float duration, Action<string>? setter, Label? label, string format)
        : base(duration)
    {
        From = from;
        To = to;
        _setter = setter;
        _label = label;
        Format = format ?? "#,0";
    }

    public int From { get; private set; }

    public int To { get; private set; }

    public string Format { get; }

    /// <summary>Runs this finished or killed counter again, from <paramref name="from"/> to <paramref name="to"/> (see <see cref="Tween.Rearm"/>).</summary>
    public CounterTween Restart(int from, int to)
    {
        // Checked first: a refused restart leaves the counter as it was.
        Rearm();
        From = from;
        To = to;
        _last = long.MinValue;
        return this;
    }

    /// <summary>The number last written.</summary>
    public long Current => _last == long.MinValue ? From : _last;

    protected override void OnStart()
    {
    }

    protected override void Apply(int pass, float eased, bool isEnd)
    {
        long change = (long)To - From;
        // Truncated towards the start, so the end value shows only when the count is over.
        long value = isEnd ? To : From + (long)Math.Truncate(change * (pass + (double)eased));
        if (value == _last)
        {
            return;
        }

        _last = value;
        if (_label is not null)
        {
            _label.SetNumber(value, Format);
        }
        else
        {
            _setter!(value.ToString(Format, CultureInfo.InvariantCulture));
        }
    }
}
