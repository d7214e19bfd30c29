/*
 * Gives each creature event a distinct string, so a sender and the state machine that receives it
 * agree by text alone. The texts follow one pattern, the class name, a dot and the field name,
 * which keeps them apart from the blackboard keys. They are constants, so a handler can use them
 * as switch labels.
 */
namespace TamselScript.Data;

/// <summary>Names of the events handed to a creature's state machine.</summary>
public static class CreatureHandleEvent
{
    /// <summary>
    /// The prefix is written out in the literal, so renaming the class or a field leaves the
    /// event's text as it was.
    /// </summary>
    public const string ChangeDisplay = "CreatureHandleEvent.ChangeDisplay";
    public const string BeDamage = "CreatureHandleEvent.BeDamage";
    public const string ChangeHpBar = "CreatureHandleEvent.ChangeHpBar";
    public const string SkillDisplacement = "CreatureHandleEvent.SkillDisplacement";
    public const string FinishSkillDisplacement = "CreatureHandleEvent.FinishSkillDisplacement";
    public const string HitScale = "CreatureHandleEvent.HitScale";
    public const string PlayIdleAnim = "CreatureHandleEvent.PlayIdleAnim";
    public const string ToReborn = "CreatureHandleEvent.ToReborn";
    public const string RenderMoveInTime = "CreatureHandleEvent.RenderMoveInTime";
    public const string HitEffect = "CreatureHandleEvent.HitEffect";
    public const string SetPauseAI = "CreatureHandleEvent.SetPauseAI";
    public const string StunEvent = "CreatureHandleEvent.StunEvent";
    public const string DressToCollect = "CreatureHandleEvent.DressToCollect";
    public const string DressToMining = "CreatureHandleEvent.DressToMining";
    public const string DressToEquip = "CreatureHandleEvent.DressToEquip";
    /// <summary>
    /// A separate event from DressToCollect: a handler of one does not receive the other unless it
    /// tests both.
    /// </summary>
    public const string DressSwiftCollect = "CreatureHandleEvent.DressSwiftCollect";
    public const string DressSwiftMining = "CreatureHandleEvent.DressSwiftMining";
    public const string DressSwiftEquip = "CreatureHandleEvent.DressSwiftEquip";
    public const string SwiftDressHandle = "CreatureHandleEvent.SwiftDressHandle";
    public const string UnDressWear = "CreatureHandleEvent.UnDressWear";
    public const string NoneOfWear = "CreatureHandleEvent.NoneOfWear";
}
