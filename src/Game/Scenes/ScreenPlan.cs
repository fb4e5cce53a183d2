using Engine;

namespace Game.Scenes;

/// <summary>How a level's screen is arranged: stacked for tall windows, in columns around the board for wide ones.</summary>
public enum ScreenArrangement
{
    /// <summary>Top bar, counter, board, hints and the booster bar from top to bottom.</summary>
    Stacked,
    /// <summary>A top row with the counter in its middle, the boosters in a column on the right, the board and under it the hints on the left.</summary>
    Side,
    /// <summary>A top row with the counter in its middle; the hints in a column on the left, the boosters in one on the right, the board between.</summary>
    Columns,
}

/// <summary>
/// Where every piece of a level's screen goes, in canvas units (origin at the lower left, y up), for one
/// canvas size. Nothing here overlaps anything else; the board gets the band that is left and the camera
/// fits it there as large as it goes. The level's layout component applies a plan; tests read it.
/// </summary>
public sealed record ScreenPlan(ScreenArrangement Arrangement, Vector2 Canvas)
{
    public const float Margin = 14f, Gap = 8f;
    public const float TopRowHeight = 120f;
    public static readonly Vector2 GearSize = new(76, 76), LevelPillSize = new(150, 64), MoneySize = new(174, 68);
    public static readonly Vector2 CounterSize = new(260, 56), CaptionSize = new(260, 28);
    /// <summary>The booster bar as built: three slots 150 apart, laid along its long side.</summary>
    public static readonly Vector2 BarSize = new(450, 150);
    public static readonly Vector2 QaColumnSize = new(170, 114);
    public const float HintHeight = 84f, WideHintWidth = 440f;
    /// <summary>Narrowest the side columns of a wide screen get, so the hints there still read.</summary>
    public const float MinColumnWidth = 190f;
    /// <summary>Canvas width from which the top row has room for the counter between the level and the money.</summary>
    public const float ColumnsFrom = 2 * Margin + 236 + 174 + 2 * Gap + 260;

    /// <summary>Scale of the top row's pieces (below 1 on the narrowest windows).</summary>
    public float TopScale { get; init; } = 1;
    public Rect TopRow { get; init; }
    public Rect Gear { get; init; }
    public Rect LevelPill { get; init; }
    public Rect Money { get; init; }
    public Rect Counter { get; init; }
    public Rect Caption { get; init; }
    /// <summary>The booster bar's rectangle, drawn at <see cref="BarScale"/>; its slots run across it, or down it when <see cref="BarVertical"/>.</summary>
    public Rect Bar { get; init; }
    public float BarScale { get; init; } = 1;
    public bool BarVertical { get; init; }
    /// <summary>The one place hints take: the start hint, the boosters' "click a holder" and short notices.</summary>
    public Rect Hint { get; init; }
    /// <summary>The free band the board is fitted into, and where it sits in it vertically (0 at the bottom, 0.5 in the middle).</summary>
    public Rect Board { get; init; }
    public float BoardAlign { get; init; } = 0.5f;
    /// <summary>
    /// Where the level-start banner may go: its top edge and width; it reaches down to just above the dealt
    /// stack and always covers the counter (which it stands in for while it shows).
    /// </summary>
    public Rect Banner { get; init; }
    /// <summary>Where a lost level's card goes: over the booster bar and the hints, which are gone by then, so the board stays in view.</summary>
    public Rect FailCard { get; init; }
    /// <summary>Where the centred panels (end of level, settings, upgrades, offers) fit, clear of the top row.</summary>
    public Rect Modal { get; init; }
    /// <summary>The testers' column under the money counter (debug builds), or none.</summary>
    public Rect? Qa { get; init; }

    /// <summary>
    /// The two arrangements for a canvas of <paramref name="canvas"/> units; the columns only where the top row
    /// can hold the counter. <paramref name="topInset"/> keeps room at the very top (a debug build's frame-rate
    /// box), <paramref name="qa"/> makes room for the testers' column.
    /// </summary>
    public static IEnumerable<ScreenPlan> Candidates(Vector2 canvas, float topInset = 0, bool qa = false)
    {
        yield return Stacked(canvas, topInset, qa);
        if (canvas.X < ColumnsFrom) yield break;
        yield return Columns(canvas, topInset, qa, hintsBelow: true);
        yield return Columns(canvas, topInset, qa, hintsBelow: false);
    }

    /// <summary>Top bar, counter, board, hints and booster bar, one above the other.</summary>
    public static ScreenPlan Stacked(Vector2 canvas, float topInset = 0, bool qa = false)
    {
        float w = canvas.X, h = canvas.Y;
        float s = Math.Clamp((w - 2 * Margin) / (236 + Gap + MoneySize.X), 0.6f, 1f);
        var (row, gear, pill, money) = TopRowOf(w, h - topInset, s);

        Rect? qaRect = qa ? new Rect(w - Margin - QaColumnSize.X, row.Y - Gap - QaColumnSize.Y, QaColumnSize.X, QaColumnSize.Y) : null;
        // The counter keeps to the free width: left of the testers' column when there is one.
        float right = qaRect is { } q ? q.X - Gap : w - Margin;
        float cw = Math.Min(CounterSize.X, right - Margin);
        float cx = (Margin + right) / 2;
        var counter = new Rect(cx - cw / 2, row.Y - 6 - CounterSize.Y, cw, CounterSize.Y);
        var caption = new Rect(cx - cw / 2, counter.Y - 2 - CaptionSize.Y, cw, CaptionSize.Y);
        float counterBottom = MathF.Min(caption.Y, qaRect?.Y ?? caption.Y);

        float barScale = Math.Min(1f, (w - 2 * Margin) / BarSize.X);
        var bar = new Rect(w / 2 - BarSize.X * barScale / 2, 0, BarSize.X * barScale, BarSize.Y * barScale);
        float hw = Math.Min(WideHintWidth, w - 2 * Margin);
        var hint = new Rect(w / 2 - hw / 2, bar.YMax + Gap, hw, HintHeight);
        var board = new Rect(Margin, hint.YMax + Gap, w - 2 * Margin, MathF.Max(1, counterBottom - Gap - (hint.YMax + Gap)));
        return new ScreenPlan(ScreenArrangement.Stacked, canvas)
        {
            TopScale = s,
            TopRow = row,
            Gear = gear,
            LevelPill = pill,
            Money = money,
            Counter = counter,
            Caption = caption,
            Bar = bar,
            BarScale = barScale,
            Hint = hint,
            // The board sits on the hints, so what room is left over opens above it, under the counter, for the banner.
            Board = board,
            BoardAlign = 0,
            Banner = new Rect(Margin, counterBottom, right - Margin, row.Y - counterBottom),
            FailCard = new Rect(Margin, Gap, w - 2 * Margin, hint.YMax - Gap),
            Modal = new Rect(0, 0, w, row.Y),
            Qa = qaRect,
        };
    }

    /// <summary>
    /// A top row with the counter in its middle and the boosters in a column on the right; the hints take a column
    /// on the left (the board between, full height) or a band under the board (<paramref name="hintsBelow"/>).
    /// </summary>
    public static ScreenPlan Columns(Vector2 canvas, float topInset = 0, bool qa = false, bool hintsBelow = false)
    {
        float w = canvas.X, h = canvas.Y;
        var (row, gear, pill, money) = TopRowOf(w, h - topInset, 1);
        float cx = (pill.XMax + money.X) / 2;
        var counter = new Rect(cx - CounterSize.X / 2, row.Y + 50, CounterSize.X, CounterSize.Y);
        var caption = new Rect(cx - CaptionSize.X / 2, row.Y + 18, CaptionSize.X, CaptionSize.Y);

        // The boosters stand one above the other on the right, as tall as the room under the row allows.
        float below = row.Y - Gap;
        float barScale = Math.Min(1f, (below - Gap) / BarSize.X);
        float column = MathF.Max(MinColumnWidth, BarSize.Y * barScale + Gap);
        float right = w - Margin - column;
        var bar = new Rect(right + column / 2 - BarSize.Y * barScale / 2, below / 2 - BarSize.X * barScale / 2 + Gap / 2,
            BarSize.Y * barScale, BarSize.X * barScale);

        Rect? qaRect = qa ? new Rect(Margin, row.Y - Gap - QaColumnSize.Y, QaColumnSize.X, QaColumnSize.Y) : null;
        Rect hint, board;
        if (hintsBelow)
        {
            float left = Margin, width = right - Gap - Margin;
            float hw = Math.Min(WideHintWidth, width);
            hint = new Rect(left + width / 2 - hw / 2, Gap, hw, HintHeight);
            float top = (qaRect?.Y ?? row.Y) - Gap;
            board = new Rect(left, hint.YMax + Gap, width, MathF.Max(1, top - hint.YMax - Gap));
        }
        else
        {
            float hintTop = (qaRect?.Y ?? row.Y) - Gap;
            hint = new Rect(Margin, hintTop - 150, column, 150);
            board = new Rect(Margin + column + Gap, Gap, right - 2 * Gap - column - Margin, below - Gap);
        }
        float bannerLeft = pill.XMax + Gap, bannerRight = money.X - Gap;
        return new ScreenPlan(hintsBelow ? ScreenArrangement.Side : ScreenArrangement.Columns, canvas)
        {
            TopRow = row,
            Gear = gear,
            LevelPill = pill,
            Money = money,
            Counter = counter,
            Caption = caption,
            Bar = bar,
            BarScale = barScale,
            BarVertical = true,
            Hint = hint,
            Board = board,
            BoardAlign = hintsBelow ? 0 : 0.5f,
            Banner = new Rect(bannerLeft, row.Y, bannerRight - bannerLeft, row.Height),
            // Over the boosters' column, or the hints', whichever is gone at a loss and tallest.
            FailCard = hintsBelow ? new Rect(right, Gap, column, below - Gap) : new Rect(Margin, Gap, column, hint.YMax - Gap),
            Modal = new Rect(0, 0, w, row.Y),
            Qa = qaRect,
        };
    }

    // Settings and level on the left, money on the right, at scale s.
    static (Rect Row, Rect Gear, Rect Pill, Rect Money) TopRowOf(float w, float top, float s)
    {
        float rowHeight = TopRowHeight * s;
        var row = new Rect(0, top - rowHeight, w, rowHeight);
        float mid = row.Y + rowHeight / 2;
        var gear = new Rect(Margin, mid - GearSize.Y * s / 2, GearSize.X * s, GearSize.Y * s);
        var pill = new Rect(gear.XMax + 10 * s, mid - LevelPillSize.Y * s / 2, LevelPillSize.X * s, LevelPillSize.Y * s);
        var money = new Rect(w - Margin - MoneySize.X * s, mid - MoneySize.Y * s / 2, MoneySize.X * s, MoneySize.Y * s);
        return (row, gear, pill, money);
    }
}
