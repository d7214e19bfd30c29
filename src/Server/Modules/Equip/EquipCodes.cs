namespace Server.Modules.Equip;

/// <summary>The refusals of the equipment, smithing, enchantment and gem commands.</summary>
public static class EquipCodes
{
    /// <summary>The call names a record (piece, order, gem, enchantment) the account does not have.</summary>
    public const int NotFound = 4020;

    /// <summary>
    /// The call would make something out of nothing: an unknown template, product, enchantment or gem, a value out
    /// of its range, a cost the table does not give, or one the bag cannot pay.
    /// </summary>
    public const int Refused = 4021;

    /// <summary>
    /// The call no longer matches the stored state (an upgrade sent again, a merge with nothing to merge); the client
    /// treats it as already done, and after a merge it reloads its gems.
    /// </summary>
    public const int OutOfDate = 6001;

    /// <summary>"equip/create" names a uid the account has for another piece: the stored piece stays as it is.</summary>
    public const int UidTaken = 4022;
}
