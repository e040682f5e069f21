/*
 * Turns the nodes of one scene file into a camera and a tree of scene objects, and hands them to
 * the given scene only if nothing went wrong. Build expands each root's prefabs, then BuildObject
 * makes the object with its sprite, collider, components and children, while ReadComponents and
 * ReadClick queue fields and click bindings as delegates. These run after the last root is built,
 * because a reference may point to an object further down the file. Bad values are recorded and
 * reading goes on, so one load can report many. The queues and the object count are never cleared,
 * so an instance serves one Build call.
 */
using System.Numerics;
using System.Reflection;
using CuddleClinic.Platform.Components;
using CuddleClinic.Platform.Physics;
using CuddleClinic.Platform.Rendering;
using CuddleClinic.Platform.Scene;

namespace CuddleClinic.Platform.Content;

/// <summary>
/// Builds one scene from its file's nodes, detached from any game, in three passes: the object tree
/// with every plain value read; then every reference resolved against the finished tree; then, only if
/// no problem was found anywhere, every field set and every button bound.
/// </summary>
internal sealed class SceneAssembler
{
    /// <summary>
    /// These sets list the keys that the reading methods below look for, compared with case. A key
    /// read by a method but absent from its set would be reported as unknown.
    /// </summary>
    private static readonly HashSet<string> SceneKeys = new(StringComparer.Ordinal) { "camera", "objects" };
    private static readonly HashSet<string> CameraKeys = new(StringComparer.Ordinal) { "height", "background", "position" };
    private static readonly HashSet<string> ObjectKeys = new(StringComparer.Ordinal)
    {
        "name", "tag", "active", "position", "rotation", "scale", "keepAcrossScenes", "sprite", "collider", "components", "children",
    };
    private static readonly HashSet<string> SpriteKeys = new(StringComparer.Ordinal) { "art", "color", "order", "mask", "visible", "flipX" };
    private static readonly HashSet<string> ColliderKeys = new(StringComparer.Ordinal) { "box", "circle", "offset", "enabled" };
    private static readonly HashSet<string> ClickKeys = new(StringComparer.Ordinal) { "target", "operation", "argument" };

    private readonly ComponentCatalog _catalog;
    private readonly ContentLimits _limits;
    private readonly ProblemList _problems;
    private readonly ValueReader _values;
    private readonly PrefabExpander _prefabs;
    /// <summary>
    /// Assignments waiting for the third pass. Value is a delegate because a reference cannot be
    /// looked up until the tree is complete; Node, Path and Field are kept to locate a refusal.
    /// </summary>
    private readonly List<(Component Component, MemberSlot Slot, Func<object?> Value, ContentNode Node, string Path, string Field)> _fields = new();
    /// <summary>
    /// One check per click binding, run in the second pass. It returns the action that binds, or
    /// null when the binding cannot be made.
    /// </summary>
    private readonly List<Func<Action?>> _bindings = new();
    private int _objectCount;

    public SceneAssembler(ComponentCatalog catalog, ContentLimits limits, ProblemList problems, ValueReader values, PrefabExpander prefabs)
    {
        _catalog = catalog;
        _limits = limits;
        _problems = problems;
        _values = values;
        _prefabs = prefabs;
    }

    /// <summary>Fills <paramref name="scene"/> when the file has no problem; leaves it untouched otherwise.</summary>
    public void Build(ContentNode root, Scene.Scene scene)
    {
        if (!root.IsObject)
        {
            _problems.At(root, "", "", $"a scene file holds one object with \"camera\" and \"objects\", got {root.Describe()}");
            return;
        }
        UnknownKeys(root, SceneKeys, "", "");

        // Filled on the side, so the scene keeps its own camera if a problem turns up later.
        var camera = new Camera2D();
        if (root.Get("camera") is { } cameraNode) ReadCamera(cameraNode, camera);

        var roots = new List<SceneObject>();
        var objects = root.Get("objects");
        if (objects == null) _problems.At(root, "", "objects", "the scene has no \"objects\" list");
        else if (objects.Kind != NodeKind.Array) _problems.At(objects, "", "objects", $"expected a list of objects, got {objects.Describe()}");
        else
        {
            foreach (var item in objects.Items)
            {
                // A null means the item could not be expanded; it is skipped so that the other
                // roots are still read.
                var expanded = _prefabs.Expand(item, PrefabExpander.NameOf(item));
                if (expanded == null) continue;
                var obj = BuildObject(expanded, null, "");
                if (obj != null) roots.Add(obj);
            }
        }

        // Second pass: references, against the finished tree.
        _values.Resolver = new ReferenceResolver(roots);
        // Every value is worked out before the first is assigned, so a bad reference in the last
        // field means that no component setter has run. The resolver has to be set before these
        // delegates are called.
        var values = new object?[_fields.Count];
        for (var i = 0; i < _fields.Count; i++) values[i] = _fields[i].Value();
        var binds = new List<Action>();
        foreach (var check in _bindings)
            if (check() is { } bind) binds.Add(bind);

        // Looks at the whole list, so a problem written to it before Build was called also stops
        // the scene.
        if (_problems.Count > 0) return;

        // Third pass: nothing failed, so every value goes in.
        for (var i = 0; i < _fields.Count; i++)
        {
            var f = _fields[i];
            try
            {
                // Reflection wraps an exception from a property setter in
                // TargetInvocationException, which becomes a problem line below. The loop goes on,
                // so several refusals can appear together.
                f.Slot.Assign(f.Component, values[i]);
            }
            catch (TargetInvocationException e)
            {
                // A property of the game's own code refused the value.
                _problems.At(f.Node, f.Path, f.Field, $"the value was refused: {e.InnerException?.Message ?? e.Message}");
            }
        }
        // Bindings come after the fields, so Bind runs on a component that already has its values
        // from the file.
        foreach (var bind in binds) bind();
        // Setters and bindings can add problems of their own, hence a second check before the
        // scene is touched for the first time.
        if (_problems.Count > 0) return;

        scene.Camera = camera;
        foreach (var r in roots) scene.RootList.Add(r);
    }

    /// <summary>
    /// A value that is refused leaves that setting of the camera at its default; the problem
    /// recorded for it keeps the camera out of the scene anyway.
    /// </summary>
    private void ReadCamera(ContentNode node, Camera2D camera)
    {
        if (!node.IsObject) { _problems.At(node, "", "camera", $"expected an object, got {node.Describe()}"); return; }
        UnknownKeys(node, CameraKeys, "", "camera");
        if (node.Get("height") is { } h && _values.Real(h, "", "camera.height", out var height))
        {
            if (height > 0) camera.Height = (float)height;
            else _problems.At(h, "", "camera.height", "the camera's height must be more than 0");
        }
        if (node.Get("background") is { } bg && _values.Colour(bg, "", "camera.background", out var colour)) camera.Background = colour;
        if (node.Get("position") is { } p && _values.Vector(p, "", "camera.position", 2, 2, out var v)) camera.Position = new Vector2(v[0], v[1]);
    }

    /// <summary>
    /// Builds an object with its whole subtree, and returns null only for a node that is not an
    /// object or when the object limit is passed. Other problems are recorded and reading
    /// continues. Prefabs must be expanded beforehand, since "prefab" is an unknown key here. The
    /// parent only tells a child from a root; the caller does the attaching.
    /// </summary>
    private SceneObject? BuildObject(ContentNode node, SceneObject? parent, string parentPath)
    {
        if (!node.IsObject)
        {
            _problems.At(node, parentPath, "", $"expected an object, got {node.Describe()}");
            return null;
        }
        var nameNode = node.Get("name");
        string name;
        // ReferenceResolver splits paths at '/', so an object with that character in its name
        // could not be reached. Siblings may share a name; only a path through them is refused.
        if (nameNode is { Kind: NodeKind.String } && nameNode.Text.Length > 0 && !nameNode.Text.Contains('/')) name = nameNode.Text;
        else
        {
            _problems.At(nameNode ?? node, parentPath, "name", nameNode == null
                ? "the object has no name"
                : $"a name is a non-empty string without '/', got {nameNode.Describe()}");
            // Lets the rest of the object be checked under some path. The problem just recorded
            // keeps the object out of the scene.
            name = "?";
        }
        var path = parentPath.Length == 0 ? name : parentPath + "/" + name;

        // Counts objects at every depth and across all roots. With a limit of 100, object 101
        // writes the problem and later ones return null without a line. The expander's own limit
        // counts prefab instances, not the objects each one brings, so it does not replace this
        // one.
        if (++_objectCount > _limits.MaxObjects)
        {
            if (_objectCount == _limits.MaxObjects + 1)
                _problems.At(node, path, "", $"the scene has more than {_limits.MaxObjects} objects");
            return null;
        }

        UnknownKeys(node, ObjectKeys, path, "");
        var obj = new SceneObject(name);

        if (node.Get("tag") is { } tag)
        {
            if (tag.Kind == NodeKind.String && tag.Text.Length > 0) obj.Tag = tag.Text;
            else _problems.At(tag, path, "tag", $"expected a non-empty string, got {tag.Describe()}");
        }
        if (node.Get("active") is { } active)
        {
            if (active.Kind is NodeKind.True or NodeKind.False) obj.SetActive(active.Kind == NodeKind.True);
            else _problems.At(active, path, "active", $"expected true or false, got {active.Describe()}");
        }
        if (node.Get("keepAcrossScenes") is { } keep)
        {
            // The type is checked before the place. On a child even false is reported, because the
            // key itself belongs on a root only.
            if (keep.Kind is not (NodeKind.True or NodeKind.False)) _problems.At(keep, path, "keepAcrossScenes", $"expected true or false, got {keep.Describe()}");
            else if (parent != null) _problems.At(keep, path, "keepAcrossScenes", "only a root object can be kept across scenes");
            else obj.KeepAcrossScenes = keep.Kind == NodeKind.True;
        }
        // The third number is optional: [1, 2] becomes (1, 2, 0).
        if (node.Get("position") is { } pos && _values.Vector(pos, path, "position", 2, 3, out var p))
            obj.LocalPosition = new Vector3(p[0], p[1], p.Length > 2 ? p[2] : 0f);
        if (node.Get("rotation") is { } rot && _values.Real(rot, path, "rotation", out var degrees))
            obj.LocalEulerAngles = new Vector3(0, 0, (float)degrees);
        if (node.Get("scale") is { } scale)
        {
            // A single number scales x and y alike and leaves z at 1, so 2 gives (2, 2, 1). A list
            // without a third number also gets z = 1, since 0 would flatten the object.
            if (scale.Kind == NodeKind.Number)
            {
                if (_values.Real(scale, path, "scale", out var s)) obj.LocalScale = new Vector3((float)s, (float)s, 1f);
            }
            else if (_values.Vector(scale, path, "scale", 2, 3, out var sv))
                obj.LocalScale = new Vector3(sv[0], sv[1], sv.Length > 2 ? sv[2] : 1f);
        }

        // The sprite is read before the collider because a collider may take its size from it.
        SpriteDisplay? sprite = null;
        if (node.Get("sprite") is { } spriteNode) sprite = ReadSprite(spriteNode, obj, path);
        if (node.Get("collider") is { } colliderNode) ReadCollider(colliderNode, obj, sprite, path);
        if (node.Get("components") is { } components) ReadComponents(components, obj, path);

        if (node.Get("children") is { } children)
        {
            // A child is attached only after its own subtree is built, so parent links are
            // incomplete while fields are being read. This is one reason why "../" paths wait for
            // the second pass.
            if (children.Kind != NodeKind.Array) _problems.At(children, path, "children", $"expected a list of objects, got {children.Describe()}");
            else
                foreach (var child in children.Items)
                    if (BuildObject(child, obj, path) is { } c) obj.AddChild(c);
        }
        return obj;
    }

    /// <summary>
    /// Returns the display even when some of its keys were bad, and null only when the section is
    /// not an object. ReadCollider gets the result for colliders sized by "sprite".
    /// </summary>
    private SpriteDisplay? ReadSprite(ContentNode node, SceneObject obj, string path)
    {
        if (!node.IsObject) { _problems.At(node, path, "sprite", $"expected an object, got {node.Describe()}"); return null; }
        UnknownKeys(node, SpriteKeys, path, "sprite");
        var sprite = obj.AddComponent(new SpriteDisplay());
        var art = node.Get("art");
        if (art is not { Kind: NodeKind.String } || art.Text.Length == 0)
            _problems.At(art ?? node, path, "sprite.art", art == null ? "a sprite needs \"art\"" : $"expected an art path such as \"pets/cat/head\", got {art.Describe()}");
        else if (_values.CheckArt(art, path, "sprite.art", art.Text)) sprite.Sprite = art.Text;
        if (node.Get("color") is { } color && _values.Colour(color, path, "sprite.color", out var c)) sprite.Color = c;
        if (node.Get("order") is { } order && _values.Int(order, path, "sprite.order", out var o)) sprite.SortingOrder = o;
        // The reader gives back a delegate, as it does for component fields, but an enum value
        // depends on no other object, so it is called at once.
        if (node.Get("mask") is { } mask && _values.Enum(mask, typeof(MaskInteraction), path, "sprite.mask") is { } m) sprite.MaskInteraction = (MaskInteraction)m()!;
        if (node.Get("visible") is { } visible) sprite.Visible = Flag(visible, path, "sprite.visible", sprite.Visible);
        if (node.Get("flipX") is { } flip) sprite.FlipX = Flag(flip, path, "sprite.flipX", sprite.FlipX);
        return sprite;
    }

    private void ReadCollider(ContentNode node, SceneObject obj, SpriteDisplay? sprite, string path)
    {
        if (!node.IsObject) { _problems.At(node, path, "collider", $"expected an object, got {node.Describe()}"); return; }
        UnknownKeys(node, ColliderKeys, path, "collider");
        var box = node.Get("box");
        var circle = node.Get("circle");
        // The two tests are equal when both keys are present or both are missing, and either case
        // is refused.
        if ((box == null) == (circle == null))
        {
            _problems.At(node, path, "collider", "a collider is either a \"box\" ([width, height] or \"sprite\") or a \"circle\" (radius or \"sprite\")");
            return;
        }
        var shape = box ?? circle!;
        // The only text accepted is "sprite". Values of other kinds go on to the vector and number
        // readers below.
        if (shape.Kind == NodeKind.String && shape.Text != "sprite")
        {
            _problems.At(shape, path, box != null ? "collider.box" : "collider.circle",
                $"expected {(box != null ? "[width, height]" : "a radius")} or \"sprite\", got {shape.Describe()}");
            return;
        }
        var spriteSize = shape.Kind == NodeKind.String ? SpriteSize(shape, sprite, path) : null;
        Collider collider;
        if (box != null)
        {
            var boxCollider = new BoxCollider();
            // When SpriteSize found no size it has already written the problem. The kind test on
            // the next branch then keeps the word "sprite" from being read as a vector and
            // reported a second time.
            if (spriteSize is { } size) boxCollider.Size = new Vector2(size.w, size.h);
            else if (box.Kind != NodeKind.String && _values.Vector(box, path, "collider.box", 2, 2, out var v)) boxCollider.Size = new Vector2(v[0], v[1]);
            collider = boxCollider;
        }
        else
        {
            var circleCollider = new CircleCollider();
            // Half of the longer side: a sprite of 2 by 3 gives a radius of 1.5, which reaches the
            // edges but not the corners.
            if (spriteSize is { } size) circleCollider.Radius = MathF.Max(size.w, size.h) / 2f;
            else if (circle!.Kind != NodeKind.String && _values.Real(circle, path, "collider.circle", out var r)) circleCollider.Radius = (float)r;
            collider = circleCollider;
        }
        if (node.Get("offset") is { } offset && _values.Vector(offset, path, "collider.offset", 2, 2, out var off)) collider.Offset = new Vector2(off[0], off[1]);
        if (node.Get("enabled") is { } enabled) collider.Enabled = Flag(enabled, path, "collider.enabled", true);
        obj.AddComponent(collider);
    }

    /// <summary>
    /// Looks only at the display made from the object's "sprite" key. A SpriteDisplay listed under
    /// "components" is not seen, as components are read after the collider.
    /// </summary>
    private (float w, float h)? SpriteSize(ContentNode at, SpriteDisplay? sprite, string path)
    {
        if (sprite == null || sprite.Sprite.Length == 0)
        {
            _problems.At(at, path, "collider", "\"sprite\" sizes the collider from the object's sprite, and the object has none");
            return null;
        }
        var size = _values.ArtSize(sprite.Sprite);
        if (size == null) _problems.At(at, path, "collider", $"the size of art \"{sprite.Sprite}\" cannot be read");
        return size;
    }

    private void ReadComponents(ContentNode node, SceneObject obj, string path)
    {
        if (!node.IsObject)
        {
            _problems.At(node, path, "components", $"expected an object of component type → fields, got {node.Describe()}");
            return;
        }
        foreach (var (typeName, fields) in node.Properties)
        {
            if (!_catalog.TryGet(typeName, out var type))
            {
                // A type name that differs only in case is offered as a hint and not used, so the
                // file must be corrected.
                var near = _catalog.Names.FirstOrDefault(n => string.Equals(n, typeName, StringComparison.OrdinalIgnoreCase));
                _problems.At(fields, path, typeName, $"unknown component type \"{typeName}\"" + (near == null ? "" : $" (did you mean \"{near}\"?)"));
                continue;
            }
            if (!fields.IsObject)
            {
                _problems.At(fields, path, typeName, $"expected an object of field values, got {fields.Describe()}");
                continue;
            }
            Component component;
            try
            {
                // The component is made now while its fields wait, so the tree is complete when
                // references are resolved. The type needs a parameterless constructor, and an
                // exception thrown inside it arrives wrapped in TargetInvocationException.
                component = (Component)Activator.CreateInstance(type)!;
            }
            catch (TargetInvocationException e)
            {
                _problems.At(fields, path, typeName, $"{typeName} could not be created: {e.InnerException?.Message ?? e.Message}");
                continue;
            }
            obj.AddComponent(component);
            foreach (var (key, value) in fields.Properties)
            {
                var field = typeName + "." + key;
                // Tested before the member lookup, so this exact spelling always means a click
                // binding, even on a component with a member of that name.
                if (key == "onClick")
                {
                    ReadClick(value, component, obj, path, field);
                    continue;
                }
                var slot = MemberSlot.Find(type, key, out var problem);
                if (slot == null)
                {
                    _problems.At(value, path, field, problem);
                    continue;
                }
                // The value is read against the member's declared type, and the delegate runs in
                // the second pass. obj goes along as the holder, from which "./" and "../" paths
                // start. When no delegate comes back, nothing is queued for the field.
                var read = _values.Read(value, slot.Type, obj, path, field, slot.IsArtPath);
                if (read != null) _fields.Add((component, slot, read, value, path, field));
            }
        }
    }

    /// <summary>
    /// A click binding: the component takes it through a public Bind(target, operation, argument)
    /// method; the operation must be a public instance method of a component on the target that takes
    /// nothing (no argument) or one string (with an argument).
    /// </summary>
    private void ReadClick(ContentNode node, Component component, SceneObject holder, string path, string field)
    {
        // The method is found by name and parameter types, not through an interface. Renaming Bind
        // or changing its parameters on a component would turn every onClick for it into a
        // problem.
        var bindMethod = component.GetType().GetMethod("Bind", BindingFlags.Public | BindingFlags.Instance, null,
            new[] { typeof(SceneObject), typeof(string), typeof(string) }, null);
        if (bindMethod == null)
        {
            _problems.At(node, path, field, $"{component.GetType().Name} takes no click binding");
            return;
        }
        if (!node.IsObject)
        {
            _problems.At(node, path, field, $"expected {{ \"target\": \"@path\", \"operation\": \"Name\", \"argument\": \"text\" }}, got {node.Describe()}");
            return;
        }
        UnknownKeys(node, ClickKeys, path, field);
        var targetNode = node.Get("target");
        var opNode = node.Get("operation");
        var argNode = node.Get("argument");
        // Faults in the three keys are collected before giving up, so one load shows them
        // together.
        var ok = true;
        if (targetNode == null) { _problems.At(node, path, field + ".target", "a click binding needs a target (\"@path\")"); ok = false; }
        if (opNode is not { Kind: NodeKind.String } || opNode.Text.Length == 0)
        {
            _problems.At(opNode ?? node, path, field + ".operation", "a click binding needs the operation's name");
            ok = false;
        }
        if (argNode != null && argNode.Kind != NodeKind.String)
        {
            _problems.At(argNode, path, field + ".argument", $"expected a string, got {argNode.Describe()}");
            ok = false;
        }
        // Read even when another key was bad, so that a malformed target is reported in the same
        // load.
        var target = targetNode == null ? null : _values.Read(targetNode, typeof(SceneObject), holder, path, field + ".target");
        if (!ok || target == null) return;
        var operation = opNode!.Text;
        var argument = argNode?.Text;
        // The binding is made in three steps: its shape was read above, this delegate checks in
        // the second pass that the target offers the operation, and the action it returns calls
        // Bind in the third.
        _bindings.Add(() =>
        {
            if (target() is not SceneObject obj) return null;
            // Only a missing "argument" key selects the form without parameters. An empty string
            // is still an argument and needs a method that takes one.
            Type[] parameters = argument == null ? Type.EmptyTypes : new[] { typeof(string) };
            var has = obj.Components.Any(c =>
                c.GetType().GetMethod(operation, BindingFlags.Public | BindingFlags.Instance, null, parameters, null) != null);
            if (!has)
            {
                // Searches by name alone, to tell a method with unsuitable parameters from one
                // that does not exist.
                var other = obj.Components.Any(c => c.GetType().GetMethods(BindingFlags.Public | BindingFlags.Instance).Any(m => m.Name == operation));
                _problems.At(opNode, path, field + ".operation", other
                    ? $"\"{operation}\" on \"{obj.Path}\" cannot be called {(argument == null ? "without an argument" : "with one text argument")}"
                    : $"no component of \"{obj.Path}\" has a public operation \"{operation}\"");
                return null;
            }
            return () =>
            {
                object? result;
                // An exception thrown by Bind counts as a refusal, just like a result of false.
                // Any other result is accepted, including the null that a void Bind gives.
                try { result = bindMethod.Invoke(component, new object?[] { obj, operation, argument }); }
                catch (TargetInvocationException) { result = false; }
                if (result is false) _problems.At(opNode, path, field, $"the button refused the binding to \"{operation}\" on \"{obj.Path}\"");
            };
        });
    }

    /// <summary>
    /// The fallback only fills the gap while reading goes on, because the problem recorded with it
    /// stops the scene from being filled.
    /// </summary>
    private bool Flag(ContentNode node, string path, string field, bool fallback)
    {
        if (node.Kind is NodeKind.True or NodeKind.False) return node.Kind == NodeKind.True;
        _problems.At(node, path, field, $"expected true or false, got {node.Describe()}");
        return fallback;
    }

    private void UnknownKeys(ContentNode node, HashSet<string> known, string path, string section)
    {
        foreach (var (key, value) in node.Properties)
        {
            if (known.Contains(key)) continue;
            // The section is put before the key, so "colour" inside "sprite" is reported as
            // "sprite.colour".
            var field = section.Length == 0 ? key : section + "." + key;
            // Expansion takes these keys off real instances. One found here belongs to an object
            // without "prefab", or sits where no instance can be, such as inside "sprite" or at
            // the top of the scene.
            var hint = key is "prefab" or "params" or "overrides" ? " (prefab keys belong on a prefab instance)" : "";
            _problems.At(value, path, field, $"unknown key \"{key}\"{hint}");
        }
    }
}
