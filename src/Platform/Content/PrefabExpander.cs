/*
 * Expand walks an object tree and hands each object with a "prefab" key to Instantiate, which
 * loads the prefab, settles its parameters, substitutes them, calls Expand again on the result and
 * finally merges the instance over it. Nodes are not modified: each change builds new nodes up to
 * the root, and untouched branches are shared. Null travels up as failure once a problem has been
 * recorded. The chain of open prefabs and the instance count are kept in the object between calls,
 * so the count adds up over all trees expanded with the same expander.
 */
using System.Text;

namespace CuddleClinic.Platform.Content;

/// <summary>
/// Replaces every prefab instance in an object tree by the prefab's objects with the instance's
/// parameters substituted and its overrides merged in. Works on the file text's nodes, before anything
/// is built, so the builder sees one plain tree whose nodes still point at the file they came from.
/// </summary>
internal sealed class PrefabExpander
{
    /// <summary>
    /// Keys whose objects are merged field by field, so that changing one field of a sprite does
    /// not discard the rest.
    /// </summary>
    private static readonly HashSet<string> PartialKeys = new(StringComparer.Ordinal) { "sprite", "collider" };

    private readonly Func<string, ContentNode, string, ContentNode?> _loadPrefab;
    private readonly ContentLimits _limits;
    private readonly ProblemList _problems;
    /// <summary>
    /// Names of the prefabs whose bodies are being expanded right now, outermost first. Its length
    /// is the current nesting depth.
    /// </summary>
    private readonly List<string> _chain = new();
    /// <summary>
    /// Counts instances at all depths and is not reset. Depth alone would not bound the work: if
    /// each of 16 levels holds two of the next, one instance leads to 65,535, well past the default
    /// limit of 20,000.
    /// </summary>
    private int _instances;

    /// <param name="loadPrefab">(name, the instance's "prefab" node, object path) → the root node of prefabs/&lt;name&gt;.json, or null after recording why not.</param>
    public PrefabExpander(Func<string, ContentNode, string, ContentNode?> loadPrefab, ContentLimits limits, ProblemList problems)
    {
        _loadPrefab = loadPrefab;
        _limits = limits;
        _problems = problems;
    }

    /// <summary>The object with every prefab instance in it expanded; null when it cannot be.</summary>
    public ContentNode? Expand(ContentNode obj, string path)
    {
        // Anything other than an object passes through without a problem being recorded here.
        if (!obj.IsObject) return obj;
        var result = obj;
        if (obj.Get("prefab") is { } prefab)
        {
            result = Instantiate(obj, prefab, path);
            if (result == null) return null;
        }

        // Runs after instantiation because the instance and its overrides can append children that
        // are instances themselves. The prefab's own children are already expanded and come back
        // as the same nodes. By now the prefab is off the chain, so an appended child may use that
        // same prefab without counting as a cycle.
        if (result.Get("children") is not { Kind: NodeKind.Array } children) return result;
        var expanded = new List<ContentNode>(children.Items.Count);
        var changed = false;
        foreach (var child in children.Items)
        {
            var e = Expand(child, path + "/" + NameOf(child));
            if (e == null) return null;
            // Expand returns the same node when nothing in it was an instance, so the object is
            // rebuilt only if a child really differs.
            changed |= !ReferenceEquals(e, child);
            expanded.Add(e);
        }
        return changed ? Replace(result, "children", children.WithItems(expanded)) : result;
    }

    private ContentNode? Instantiate(ContentNode instance, ContentNode prefabNode, string path)
    {
        if (prefabNode.Kind != NodeKind.String || !ContentPaths.IsSafeName(prefabNode.Text))
        {
            _problems.At(prefabNode, path, "prefab", $"expected a prefab name (letters, digits, '_' and '-'), got {prefabNode.Describe()}");
            return null;
        }
        var name = prefabNode.Text;
        // With "a" and "b" open, meeting "a" inside "b" reports "a → b → a". Without this test,
        // the depth limit would still stop the recursion, but with a less helpful message.
        if (_chain.Contains(name))
        {
            _problems.At(prefabNode, path, "prefab", $"prefab \"{name}\" contains itself: {string.Join(" → ", _chain)} → {name}");
            return null;
        }
        if (_chain.Count >= _limits.MaxPrefabDepth)
        {
            _problems.At(prefabNode, path, "prefab", $"prefabs nested deeper than {_limits.MaxPrefabDepth}");
            return null;
        }
        if (++_instances > _limits.MaxObjects)
        {
            // Reported on the first instance past the limit only; later ones fail silently, which
            // avoids thousands of equal lines.
            if (_instances == _limits.MaxObjects + 1)
                _problems.At(prefabNode, path, "prefab", $"more than {_limits.MaxObjects} prefab instances in one scene");
            return null;
        }

        var root = _loadPrefab(name, prefabNode, path);
        if (root == null) return null;
        if (!root.IsObject)
        {
            _problems.At(root, "", "", $"prefab \"{name}\" must hold one object");
            return null;
        }

        // A variant (a prefab whose object is an instance of another prefab) declares no parameters:
        // its "params" are the values it gives the prefab it is made from.
        var isVariant = root.Get("prefab") != null;
        // A variant accepts no parameters from its instance: with nothing declared, any that are
        // given are reported as unknown.
        var values = Parameters(name, isVariant ? null : root.Get("params"), instance, path);
        if (values == null) return null;

        // Declarations are dropped so that they do not end up as a key of the finished object. A
        // variant keeps its "params", because the Expand call below reads them as an instance's
        // values.
        var body = isVariant ? root : Without(root, "params");
        // Must precede the nested Expand so that a prefab can pass its values on: with color =
        // red, a nested instance's "params": {"skin": "{color}"} hands "red" to the inner prefab.
        // The inner prefab's name can be filled in the same way.
        body = Substitute(body, values, path);
        if (body == null) return null;

        // On the chain only while its own body expands, and taken off before the null test, so
        // siblings may use the same prefab even after a failure.
        _chain.Add(name);
        body = Expand(body, path);
        _chain.RemoveAt(_chain.Count - 1);
        if (body == null) return null;

        // Comes last, on the fully expanded body, which lets an override path reach children that
        // came from nested prefabs.
        return ApplyInstance(body, instance, path);
    }

    /// <summary>
    /// Starts from the declared defaults and lays the given values over them; a null entry means
    /// required and not yet supplied. Declared {"color": "red", "name": null} with given {"name":
    /// "Mia"} yields red and Mia; without "name" the last loop reports it. Most mistakes only clear
    /// ok, so one run can report several.
    /// </summary>
    private Dictionary<string, string>? Parameters(string prefab, ContentNode? declared, ContentNode instance, string path)
    {
        var given = instance.Get("params");
        var values = new Dictionary<string, string?>(StringComparer.Ordinal);
        var ok = true;
        if (declared != null)
        {
            if (!declared.IsObject)
            {
                _problems.At(declared, "", "params", $"prefab \"{prefab}\" declares its parameters as an object of name → default (a string, or null when required)");
                return null;
            }
            foreach (var (key, value) in declared.Properties)
            {
                if (value.Kind == NodeKind.String) values[key] = value.Text;
                else if (value.Kind == NodeKind.Null) values[key] = null;
                else { _problems.At(value, "", "params." + key, $"a default must be a string or null, got {value.Describe()}"); ok = false; }
            }
        }
        if (given != null)
        {
            if (!given.IsObject)
            {
                _problems.At(given, path, "params", $"expected an object of parameter values, got {given.Describe()}");
                return null;
            }
            foreach (var (key, value) in given.Properties)
            {
                if (!values.ContainsKey(key))
                {
                    _problems.At(value, path, "params." + key, $"prefab \"{prefab}\" has no parameter \"{key}\"");
                    ok = false;
                }
                else if (value.Kind != NodeKind.String)
                {
                    _problems.At(value, path, "params." + key, $"expected a string, got {value.Describe()}");
                    ok = false;
                }
                else values[key] = value.Text;
            }
        }
        foreach (var (key, value) in values)
        {
            if (value != null) continue;
            // With no "params" on the instance there is no such node to point at, so the problem
            // takes the line of the instance itself.
            _problems.At(given ?? instance, path, "params." + key, $"prefab \"{prefab}\" needs the parameter \"{key}\"");
            ok = false;
        }
        return ok ? values.ToDictionary(p => p.Key, p => p.Value!, StringComparer.Ordinal) : null;
    }

    /// <summary>Replaces "{name}" in every string of the prefab by the parameter's value.</summary>
    private ContentNode? Substitute(ContentNode node, Dictionary<string, string> values, string path)
    {
        // Rebuilds lists and objects around the changed strings, keeping each node's file and
        // line. Property keys, numbers, booleans and null are left as they are. A failing element
        // does not end the loop, so its siblings are still checked and reported.
        switch (node.Kind)
        {
            case NodeKind.String:
                {
                    if (!node.Text.Contains('{')) return node;
                    var text = Fill(node.Text, values, out var unknown);
                    if (unknown != null)
                    {
                        _problems.At(node, path, "", $"\"{{{unknown}}}\" names no parameter of the prefab");
                        return null;
                    }
                    return node.WithText(text);
                }
            case NodeKind.Array:
                {
                    var items = new List<ContentNode>(node.Items.Count);
                    var ok = true;
                    foreach (var item in node.Items)
                    {
                        var s = Substitute(item, values, path);
                        if (s == null) ok = false; else items.Add(s);
                    }
                    return ok ? node.WithItems(items) : null;
                }
            case NodeKind.Object:
                {
                    var props = new List<KeyValuePair<string, ContentNode>>(node.Properties.Count);
                    var ok = true;
                    foreach (var (key, value) in node.Properties)
                    {
                        var s = Substitute(value, values, path);
                        if (s == null) ok = false; else props.Add(new(key, s));
                    }
                    return ok ? node.WithProperties(props) : null;
                }
            default:
                return node;
        }
    }

    /// <summary>
    /// Scans once from left to right; inserted text is not scanned again, so a value that itself
    /// contains "{x}" stays literal. Stops at the first unknown name and returns the text unfilled.
    /// </summary>
    private static string Fill(string text, Dictionary<string, string> values, out string? unknown)
    {
        unknown = null;
        var sb = new StringBuilder(text.Length);
        var i = 0;
        while (i < text.Length)
        {
            var c = text[i];
            if (c == '{')
            {
                var end = i + 1;
                while (end < text.Length && (char.IsAsciiLetterOrDigit(text[end]) || text[end] == '_')) end++;
                // Requires at least one name character and a closing brace; "{}", "{a b}" and an
                // unclosed "{a" are copied as ordinary text. In "pets/{kind}/head" the brace is at
                // 5 and end at 10, so the key is "kind" and scanning resumes at 11.
                if (end < text.Length && text[end] == '}' && end > i + 1)
                {
                    var key = text[(i + 1)..end];
                    if (!values.TryGetValue(key, out var v)) { unknown = key; return text; }
                    sb.Append(v);
                    i = end + 1;
                    continue;
                }
            }
            sb.Append(c);
            i++;
        }
        return sb.ToString();
    }

    /// <summary>The instance's own keys over the prefab's object, its extra children, then its overrides.</summary>
    private ContentNode? ApplyInstance(ContentNode body, ContentNode instance, string path)
    {
        // Merged before the overrides are applied, so an override path can also name a child that
        // the instance adds.
        var merged = Merge(body, instance, path, isInstance: true);
        if (merged == null) return null;
        if (instance.Get("overrides") is not { } overrides) return merged;
        if (!overrides.IsObject)
        {
            _problems.At(overrides, path, "overrides", $"expected an object of child path → changes, got {overrides.Describe()}");
            return null;
        }
        var ok = true;
        foreach (var (childPath, change) in overrides.Properties)
        {
            if (!change.IsObject)
            {
                _problems.At(change, path, "overrides." + childPath, $"expected an object of changes, got {change.Describe()}");
                ok = false;
                continue;
            }
            // Each override works on the outcome of the previous ones, in file order. A failed one
            // leaves the tree as it was and the loop goes on to report others, but the whole
            // instance is then given up.
            var next = ApplyAt(merged, childPath.Split('/'), 0, change, path, childPath);
            if (next == null) ok = false; else merged = next;
        }
        return ok ? merged : null;
    }

    /// <summary>
    /// Goes down one path segment per call and rebuilds the objects on the way back up. For
    /// "body/head", index 0 finds "body", index 1 finds "head", and index 2 equals the length, so
    /// the change is merged there.
    /// </summary>
    private ContentNode? ApplyAt(ContentNode obj, string[] segments, int index, ContentNode change, string path, string childPath)
    {
        if (index == segments.Length) return Merge(obj, change, path + "/" + childPath, isInstance: false);
        var children = obj.Get("children");
        var matches = new List<int>();
        if (children is { Kind: NodeKind.Array })
            for (var i = 0; i < children.Items.Count; i++)
                if (NameOf(children.Items[i]) == segments[index]) matches.Add(i);
        // Exactly one match is required, since among equally named siblings the change could be
        // meant for either. The message names the path up to the failing segment, not the whole
        // path.
        if (matches.Count != 1)
        {
            var at = string.Join('/', segments, 0, index + 1);
            _problems.At(change, path, "overrides." + childPath, matches.Count == 0
                ? $"the prefab has no child \"{at}\""
                : $"the prefab has {matches.Count} children at \"{at}\"; the path is ambiguous");
            return null;
        }
        var items = children!.Items.ToList();
        var replaced = ApplyAt(items[matches[0]], segments, index + 1, change, path, childPath);
        if (replaced == null) return null;
        items[matches[0]] = replaced;
        return Replace(obj, "children", children.WithItems(items));
    }

    /// <summary>
    /// Keys of <paramref name="over"/> replace those of <paramref name="baseObj"/>; "sprite" and
    /// "collider" merge key by key, "components" type by type and field by field, "children" append.
    /// </summary>
    private ContentNode? Merge(ContentNode baseObj, ContentNode over, string path, bool isInstance)
    {
        // Starts from a copy of the base, so its keys keep their order and new ones go to the end.
        var props = baseObj.Properties.ToList();
        var ok = true;
        foreach (var (key, value) in over.Properties)
        {
            if (key is "prefab" or "params" or "overrides")
            {
                // For an instance these keys were instructions to the expander and must not reach
                // the result. In an override they would come too late to have effect, as the child
                // is already expanded.
                if (isInstance) continue;
                _problems.At(value, path, key, $"\"{key}\" cannot be changed by an override");
                ok = false;
                continue;
            }
            var at = props.FindIndex(p => p.Key == key);
            var old = at >= 0 ? props[at].Value : null;
            ContentNode next;
            // Partial merging needs matching kinds on both sides; otherwise the new value replaces
            // the old one whole, so "collider": null discards the collider object. For "children"
            // the base's come first and the added ones follow.
            if (old != null && old.IsObject && value.IsObject && PartialKeys.Contains(key)) next = MergeFlat(old, value);
            else if (old != null && old.IsObject && value.IsObject && key == "components") next = MergeComponents(old, value);
            else if (old != null && old.Kind == NodeKind.Array && value.Kind == NodeKind.Array && key == "children")
                next = value.WithItems(old.Items.Concat(value.Items).ToList());
            else next = value;
            if (at >= 0) props[at] = new(key, next); else props.Add(new(key, next));
        }
        // The merged object takes the file and line of the instance or override, while each
        // property value keeps the position of the text it came from.
        return ok ? over.WithProperties(props) : null;
    }

    /// <summary>
    /// Merges one level deep: {w: 1, h: 2} under {h: 3} gives {w: 1, h: 3}, but a field that is
    /// itself an object is replaced whole.
    /// </summary>
    private static ContentNode MergeFlat(ContentNode old, ContentNode over)
    {
        var props = old.Properties.ToList();
        foreach (var p in over.Properties)
        {
            var at = props.FindIndex(q => q.Key == p.Key);
            if (at >= 0) props[at] = p; else props.Add(p);
        }
        return over.WithProperties(props);
    }

    /// <summary>
    /// Goes one level deeper than MergeFlat: when both sides give an object for the same component,
    /// only the fields named in the override change. If either side is not an object, the new value
    /// replaces the old; a component new to the base is added.
    /// </summary>
    private static ContentNode MergeComponents(ContentNode old, ContentNode over)
    {
        var props = old.Properties.ToList();
        foreach (var p in over.Properties)
        {
            var at = props.FindIndex(q => q.Key == p.Key);
            if (at >= 0 && props[at].Value.IsObject && p.Value.IsObject) props[at] = new(p.Key, MergeFlat(props[at].Value, p.Value));
            else if (at >= 0) props[at] = p;
            else props.Add(p);
        }
        return over.WithProperties(props);
    }

    private static ContentNode Without(ContentNode obj, string key) =>
        obj.WithProperties(obj.Properties.Where(p => p.Key != key).ToList());

    /// <summary>
    /// Puts the value at the key's existing position, or at the end when the key is absent.
    /// </summary>
    private static ContentNode Replace(ContentNode obj, string key, ContentNode value)
    {
        var props = obj.Properties.ToList();
        var at = props.FindIndex(p => p.Key == key);
        if (at >= 0) props[at] = new(key, value); else props.Add(new(key, value));
        return obj.WithProperties(props);
    }

    /// <summary>
    /// Serves both the object paths in problems and the matching of override segments, so changing
    /// it changes which children overrides find. A nameless instance goes by its prefab's name
    /// until it is expanded, when the "prefab" key is gone; a nameless object without one is "?".
    /// </summary>
    internal static string NameOf(ContentNode obj) =>
        obj.IsObject && obj.Get("name") is { Kind: NodeKind.String } n ? n.Text
        : obj.IsObject && obj.Get("prefab") is { Kind: NodeKind.String } p ? p.Text
        : "?";
}
