using System.Globalization;
using TamselFramework;
using TamselScript.Data;

namespace TamselScript.UI;

public partial class FormHeroList
{
    public const int TeamTitleId = 30069;
    public const int ReserveTitleId = 30070;
    public const int UnownedTitleId = 30071;

    /// <summary>What the roster's team button does: opens the team, or tells why not.</summary>
    public enum TeamButtonState
    {
        /// <summary>The team feature is unlocked and the team stands in a safe place.</summary>
        Active = 0,
        /// <summary>The team feature is not unlocked yet.</summary>
        Locked = 1,
        /// <summary>Unlocked, but the team stands outside every safe place.</summary>
        NotSafe = 2,
    }

    /// <summary>The team button's state: locked before the feature, else by the team's place.</summary>
    public static TeamButtonState TeamButtonOf(bool unlocked, bool inSafePlace) =>
        !unlocked ? TeamButtonState.Locked : inSafePlace ? TeamButtonState.Active : TeamButtonState.NotSafe;

    /// <summary>The roster's three sections (team, reserve, not owned) and the rows of the list that show them.</summary>
    public sealed class ViewModule
    {
        public ViewModule(int cellsPerRow) => CellsPerRow = Math.Max(1, cellsPerRow);

        public List<HeroData> TeamHeroes { get; } = new(10);
        public List<HeroData> ReserveHeroes { get; } = new(20);
        public List<HeroData> UnownedHeroes { get; } = new(20);
        public int CellsPerRow { get; }
        public int TeamTitleRow => 0;
        public int ReserveTitleRow { get; private set; }
        public int UnownedTitleRow { get; private set; }
        public int CellCount { get; private set; }
        public int TeamMax { get; private set; }

        public void Rebuild(UserMgr users)
        {
            ArgumentNullException.ThrowIfNull(users);
            Fill(TeamHeroes, users.GetHeroesByTeamState(true));
            Fill(ReserveHeroes, users.GetHeroesByTeamState(false));
            Fill(UnownedHeroes, users.UnownedHeroConfigIds().Select(static id => new HeroData(0, id, 0)));
            TeamMax = users.TeamMax();
            ReserveTitleRow = Rows(TeamHeroes) + TeamTitleRow + 1;
            UnownedTitleRow = Rows(ReserveHeroes) + ReserveTitleRow + 1;
            CellCount = Rows(TeamHeroes) + Rows(ReserveHeroes) + Rows(UnownedHeroes) + 3;
        }

        private static void Fill(List<HeroData> list, IEnumerable<HeroData> heroes)
        {
            list.Clear();
            list.AddRange(heroes);
            list.Sort(CompareHeroes);
        }

        private int Rows(List<HeroData> list) => (list.Count + CellsPerRow - 1) / CellsPerRow;

        /// <summary>Higher quality first, then higher level.</summary>
        public static int CompareHeroes(HeroData a, HeroData b)
        {
            var roles = DataTableManager.Instance?.Proto_Role;
            var qa = roles?.Get(a.ConfigId, log: false)?.Quality ?? 0;
            var qb = roles?.Get(b.ConfigId, log: false)?.Quality ?? 0;
            return qa != qb ? qb.CompareTo(qa) : b.Level.CompareTo(a.Level);
        }

        public bool IsTitleRow(int row) => row == TeamTitleRow || row == ReserveTitleRow || row == UnownedTitleRow;

        public int TitleStringId(int row) => row == TeamTitleRow ? TeamTitleId : row == ReserveTitleRow ? ReserveTitleId : row == UnownedTitleRow ? UnownedTitleId : 0;

        /// <summary>Team: members / (team size less the leader); reserve: of all owned; not owned: of every hero.</summary>
        public string TitleCountText(int row)
        {
            var (n, of) = row == TeamTitleRow ? (TeamHeroes.Count, TeamMax - 1)
                : row == ReserveTitleRow ? (ReserveHeroes.Count, TeamHeroes.Count + ReserveHeroes.Count)
                : row == UnownedTitleRow ? (UnownedHeroes.Count, TeamHeroes.Count + ReserveHeroes.Count + UnownedHeroes.Count)
                : (-1, 0);
            return n < 0 ? "" : string.Format(CultureInfo.InvariantCulture, "{0}/{1}", n, of);
        }

        /// <summary>The list and the index range of the cards a hero row shows; false for a title or a row past the end.</summary>
        public bool TryGetRowRange(int row, out List<HeroData>? list, out int first, out int last)
        {
            (list, first, last) = (null, 0, 0);
            int k;
            if (row > TeamTitleRow && row < ReserveTitleRow) (list, k) = (TeamHeroes, row - TeamTitleRow - 1);
            else if (row > ReserveTitleRow && row < UnownedTitleRow) (list, k) = (ReserveHeroes, row - ReserveTitleRow - 1);
            else if (row > UnownedTitleRow && row < CellCount) (list, k) = (UnownedHeroes, row - UnownedTitleRow - 1);
            else return false;
            first = k * CellsPerRow;
            last = first + CellsPerRow - 1;
            return true;
        }
    }
}
