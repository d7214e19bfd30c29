using System.Text.Json.Nodes;
using TamselScript.Equip;

namespace Game.Tests.TamselScript.Equip;

/// <summary>A change the server refuses is never silent: the player is told which refusal it was.</summary>
public sealed class EquipRefusalTests
{
    [Theory]
    [InlineData("""{"errorCode":4020,"message":"no such piece"}""", EquipNet.NotFoundTipId, "4020")]
    [InlineData("""{"errorCode":"4021"}""", EquipNet.RefusedTipId, "4021")]
    [InlineData("""{"errorCode":4999}""", EquipNet.OtherRefusalTipId, "4999")]
    [InlineData("""{"errorCode":6001}""", 0, "")] // already done: nothing to tell
    [InlineData(null, 0, "")]                     // no answer: the network layer reports it
    public void A_refused_change_shows_the_tip_of_its_refusal(string? answer, int tip, string code)
    {
        var shown = new List<(int, string)>();
        var keep = EquipNet.ShowRefusal;
        EquipNet.ShowRefusal = (id, arg) => shown.Add((id, arg));
        try { EquipNet.OnRefused("usr/biz", new JsonObject(), answer is null ? null : JsonNode.Parse(answer)!.AsObject()); }
        finally { EquipNet.ShowRefusal = keep; }
        Assert.Equal(tip == 0 ? [] : [(tip, code)], shown);
    }

    [Theory]
    [InlineData(false, false, 10, 1, FormEquipDetailVM.EquipmentLockedTextId)] // before equipment unlocks: never asks the server
    [InlineData(false, true, 1, 5, FormEquipDetailVM.LevelTooLowTextId)]
    [InlineData(false, true, 5, 5, 0)]
    [InlineData(true, false, 1, 5, 0)] // taking off is always allowed
    public void A_wear_that_cannot_work_now_names_why(bool worn, bool unlocked, int level, int wearLevel, int reason) =>
        Assert.Equal(reason, FormEquipDetailVM.WearRefusal(worn, unlocked, level, wearLevel));
}
