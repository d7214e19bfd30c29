using TamselScript.Data;

namespace TamselScript.DrawCard;

/// <summary>Builds boards of three cards (starter presets, then the legend card, then random cards) and keeps the legend progress rule.</summary>
public sealed class CardPoolMgr
{
    public const int LegendMark = 20;

    public readonly CardGetterPoolStatic StaticGetter;
    public readonly CardGetterPoolControl ControlGetter;
    public readonly CardGetterPoolNormal NormalGetter;
    public readonly int BoardSize = 3;

    public CardPoolMgr(NetDataDrawCard data, Func<ParameterConstDefine?> parameters, DrawRandom random)
    {
        StaticGetter = new CardGetterPoolStatic(data, parameters);
        ControlGetter = new CardGetterPoolControl(data, random);
        NormalGetter = new CardGetterPoolNormal(random);
    }

    /// <summary>A new board in slot order; the random getter fills every slot the others left.</summary>
    public List<DrawCardInfo> BuildBoard()
    {
        var slots = new DrawCardInfo?[BoardSize];
        StaticGetter.FillCards(slots);
        ControlGetter.FillCards(slots);
        NormalGetter.FillCards(slots);
        return slots.Select(static c => c!).ToList();
    }

    /// <summary>
    /// Before a draw: a draw that opens a fresh board (three unpicked) counts one up, wrapping from 20 to 0; the
    /// legend card is placed in the boards built while the progress stands at 20.
    /// </summary>
    public void UpdateLegendProgress(ref int progress, int unpicked)
    {
        if (unpicked == BoardSize)
        {
            progress++;
            if (progress > LegendMark) progress = 0;
        }
        else if (progress > LegendMark) progress = 0;
        ControlGetter._fillLegend = progress == LegendMark;
    }
}
