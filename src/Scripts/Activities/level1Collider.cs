using CuddleClinic.Platform.Components;
using CuddleClinic.Platform.Scene;

namespace CuddleClinic.Scripts;

/// <summary>
/// On each tool (or the tool's working tip): turns its contact with a zone of the pet into a step of
/// the activity. Placing steps answer the first physics step of a contact, rubbing steps every
/// physics step while it lasts; the end of a contact does nothing, so leaving a zone halfway keeps
/// the bar where it was.
/// </summary>
/// <remarks>
/// The rows are the contact rows of <see cref="ToolRules"/>. Every row whose two conditions hold is applied, in table order; a matched row hides the hand
/// indicator and then calls the controller.
/// </remarks>
public sealed class level1Collider : Component, IContactListener
{
    public void OnContactBegin(SceneObject other) => Dispatch(ToolRules.BeginContacts, other);

    public void OnContactPersist(SceneObject other) => Dispatch(ToolRules.PersistContacts, other);

    public void OnContactEnd(SceneObject other)
    {
    }

    private void Dispatch(IReadOnlyList<ContactRow> table, SceneObject other)
    {
        var c = level1.Instance;
        if (c == null) return;
        var own = GameObject;
        // The names and tags as the contact found them: an operation that retags the tip (the
        // plucker's) must not make a later row of the same contact match.
        var seen = new Seen(own.Name, own.Tag, other.Name, other.Tag);
        for (var i = 0; i < table.Count; i++)
        {
            var rule = table[i];
            if (!rule.Own.Holds(seen.OwnName, seen.OwnTag) || !rule.Other.Holds(seen.OtherName, seen.OtherTag)) continue;
            c.handIndi.Hide();
            Runtime.Trace.Call(rule.Operation);
            rule.Call(c, own, other);
        }
    }

    private readonly record struct Seen(string OwnName, string OwnTag, string OtherName, string OtherTag);
}
