using System.Reflection;
using System.Text.Json;
using Marbloom.Engine.Core;

namespace Marbloom.Engine.Content;

/// <summary>
/// Builds scenes from the JSON scene files under "scenes/" in the resources folder. Every object and component is made
/// first, then fields are set and references resolved, and only then do the objects join the scene, so creation steps
/// see a complete scene. Any fault fails the whole load with one message naming the file and the place in it.
/// </summary>
public sealed class SceneLoader
{
    private static readonly HashSet<string> _objectKeys = ["name", "tag", "layer", "active", "rect", "position", "rotation", "scale", "components", "children"];
    private static readonly HashSet<string> _rectKeys = ["anchorMin", "anchorMax", "pivot", "anchoredPosition", "sizeDelta"];
    private static readonly HashSet<string> _componentKeys = ["type", "enabled", "fields"];

    private readonly Runtime _runtime;

    public SceneLoader(Runtime runtime) => _runtime = runtime;

    public static string ScenePath(string sceneName) => $"scenes/{sceneName}.json";

    public static string TemplatePath(string templateName) => $"templates/{templateName}.json";

    /// <summary>Replaces the loaded scenes (objects kept across loads stay) with the scene of that name.</summary>
    public Scene Load(string sceneName)
    {
        ArgumentNullException.ThrowIfNull(sceneName);
        var file = ScenePath(sceneName);
        return LoadFromText(sceneName, file, ReadFile(file));
    }

    private string ReadFile(string file)
    {
        try
        {
            return _runtime.Assets.ReadText(file);
        }
        catch (Exception failure) when (failure is IOException or UnauthorizedAccessException or ArgumentException)
        {
            throw new ContentException($"{file}: the file cannot be read ({failure.Message})", failure);
        }
    }

    /// <summary>
    /// The template "templates/NAME.json": one object, with its children, kept in the runtime's template store, where it
    /// never runs. Content refers to it as "@NAME"; it is read once per run.
    /// </summary>
    public SceneObject LoadTemplate(string templateName)
    {
        ArgumentNullException.ThrowIfNull(templateName);
        var known = _runtime.Assets.FindTemplate(templateName);
        if (known is not null)
            return known;
        if (templateName.Length == 0 || templateName.Contains("..", StringComparison.Ordinal))
            throw new ContentException($"\"{templateName}\" is not a template name.");
        var file = TemplatePath(templateName);
        using var document = ContentJson.Parse(file, ReadFile(file));
        var build = new Build(_runtime, file, this);
        var root = document.RootElement;
        var template = build.Object(root, "$", parent: null);
        build.ResolveReferences([template]);
        _runtime.Scenes.Templates.AdoptBuiltRoot(template);
        _runtime.Assets.AddTemplate(templateName, template);
        return template;
    }

    /// <summary>Builds a scene from JSON text; <paramref name="file"/> names it in error messages.</summary>
    public Scene LoadFromText(string sceneName, string file, string json)
    {
        using (var document = ContentJson.Parse(file, json))
        {
            var build = new Build(_runtime, file, this);
            var root = document.RootElement;
            if (root.ValueKind != JsonValueKind.Object)
                throw ContentException.At(file, "$", "a scene file holds one object with an \"objects\" list");
            foreach (var property in root.EnumerateObject())
            {
                if (property.Name != "objects")
                    throw ContentException.At(file, "$." + property.Name, "unknown key; a scene has \"objects\"");
            }

            var roots = new List<SceneObject>();
            if (root.TryGetProperty("objects", out var objects))
            {
                if (objects.ValueKind != JsonValueKind.Array)
                    throw ContentException.At(file, "$.objects", "expected a list of objects");
                var index = 0;
                foreach (var item in objects.EnumerateArray())
                    roots.Add(build.Object(item, $"$.objects[{index++}]", parent: null));
            }

            build.ResolveReferences(roots);
            var scene = _runtime.Scenes.LoadEmptyScene(sceneName);
            foreach (var obj in roots)
                scene.AdoptBuiltRoot(obj);
            return scene;
        }
    }

    private sealed class Build(Runtime runtime, string file, SceneLoader loader)
    {
        private readonly ValueReader _values = new(file, runtime.Assets, (name, path) => TemplateAt(loader, file, name, path));
        private readonly List<(string Path, string Target, Type Wanted, Action<object?> Assign)> _references = [];
        private readonly Scene _staging = runtime.Scenes.Templates;

        public SceneObject Object(JsonElement element, string path, Transform? parent)
        {
            if (element.ValueKind != JsonValueKind.Object)
                throw _values.Fail(path, "expected an object");
            CheckKeys(element, _objectKeys, path);
            var name = element.TryGetProperty("name", out var nameValue) && nameValue.ValueKind == JsonValueKind.String
                ? nameValue.GetString()!
                : throw _values.Fail(path + ".name", "every object needs a name");
            var withRect = element.TryGetProperty("rect", out var rect) && rect.ValueKind != JsonValueKind.False;
            var obj = new SceneObject(_staging, name, withRect);
            if (element.TryGetProperty("tag", out var tag))
                obj.Tag = (string)_values.Read(tag, typeof(string), path + ".tag", Reference, _ => { })!;
            if (element.TryGetProperty("layer", out var layer))
            {
                var number = (int)_values.Read(layer, typeof(int), path + ".layer", Reference, _ => { })!;
                obj.Layer = number is >= 0 and < SceneObject.LAYER_COUNT
                    ? number
                    : throw _values.Fail(path + ".layer", $"layer {number} does not exist; layers run from 0 to {SceneObject.LAYER_COUNT - 1}");
            }
            if (element.TryGetProperty("active", out var active) && !(bool)_values.Read(active, typeof(bool), path + ".active", Reference, _ => { })!)
                obj.SetActive(false);
            parent?.AttachChildDuringBuild(obj.Transform);

            if (withRect && rect.ValueKind == JsonValueKind.Object)
                Rect(rect, obj.RectTransform!, path + ".rect");
            if (element.TryGetProperty("position", out var position))
                obj.Transform.LocalPosition = _values.ReadVector3(position, path + ".position");
            if (element.TryGetProperty("rotation", out var rotation))
                obj.Transform.LocalEulerAngles = _values.ReadVector3(rotation, path + ".rotation");
            if (element.TryGetProperty("scale", out var scale))
                obj.Transform.LocalScale = _values.ReadVector3(scale, path + ".scale");

            if (element.TryGetProperty("components", out var components))
            {
                ExpectArray(components, path + ".components");
                var index = 0;
                foreach (var item in components.EnumerateArray())
                    Component(item, obj, $"{path}.components[{index++}]");
            }

            if (element.TryGetProperty("children", out var children))
            {
                ExpectArray(children, path + ".children");
                var index = 0;
                foreach (var item in children.EnumerateArray())
                    Object(item, $"{path}.children[{index++}]", obj.Transform);
            }

            return obj;
        }

        private void Rect(JsonElement rect, RectTransform target, string path)
        {
            CheckKeys(rect, _rectKeys, path);
            if (rect.TryGetProperty("anchorMin", out var anchorMin))
                target.AnchorMin = _values.ReadVector2(anchorMin, path + ".anchorMin");
            if (rect.TryGetProperty("anchorMax", out var anchorMax))
                target.AnchorMax = _values.ReadVector2(anchorMax, path + ".anchorMax");
            if (rect.TryGetProperty("pivot", out var pivot))
                target.Pivot = _values.ReadVector2(pivot, path + ".pivot");
            if (rect.TryGetProperty("anchoredPosition", out var anchored))
                target.AnchoredPosition = _values.ReadVector2(anchored, path + ".anchoredPosition");
            if (rect.TryGetProperty("sizeDelta", out var sizeDelta))
                target.SizeDelta = _values.ReadVector2(sizeDelta, path + ".sizeDelta");
        }

        private void Component(JsonElement element, SceneObject obj, string path)
        {
            if (element.ValueKind != JsonValueKind.Object)
                throw _values.Fail(path, "expected an object with a \"type\"");
            CheckKeys(element, _componentKeys, path);
            var typeName = element.TryGetProperty("type", out var typeValue) && typeValue.ValueKind == JsonValueKind.String
                ? typeValue.GetString()!
                : throw _values.Fail(path + ".type", "every component needs a type name");
            Type? type;
            try
            {
                type = ContentTypes.FindComponent(typeName);
            }
            catch (ContentException ambiguous)
            {
                throw _values.Fail(path + ".type", ambiguous.Message);
            }

            if (type is null)
                throw _values.Fail(path + ".type", $"unknown component \"{typeName}\"");
            Component component;
            try
            {
                component = (Component)Activator.CreateInstance(type)!;
            }
            catch (TargetInvocationException failure)
            {
                throw _values.Fail(path, $"{typeName} cannot be made: {failure.InnerException?.Message}");
            }

            if (element.TryGetProperty("enabled", out var enabled))
                component.Enabled = (bool)_values.Read(enabled, typeof(bool), path + ".enabled", Reference, _ => { })!;
            obj.AttachDormant(component);
            if (!element.TryGetProperty("fields", out var fields))
                return;
            if (fields.ValueKind != JsonValueKind.Object)
                throw _values.Fail(path + ".fields", "expected an object of field names and values");
            foreach (var field in fields.EnumerateObject())
            {
                var fieldPath = $"{path}.fields.{field.Name}";
                if (!MemberSetter.TryFind(type, field.Name, out var memberType, out var set))
                    throw _values.Fail(fieldPath, $"{typeName} has no field \"{field.Name}\"");
                var value = _values.Read(field.Value, memberType, fieldPath, Reference, v => set(component, v));
                if (value is ValueReader.Pending)
                    continue;
                try
                {
                    set(component, value);
                }
                catch (TargetInvocationException failure)
                {
                    throw _values.Fail(fieldPath, failure.InnerException?.Message ?? failure.Message);
                }
            }

            void Reference(string target, Type wanted, Action<object?> assign) => _references.Add((fieldPathOf(target), target, wanted, assign));
            string fieldPathOf(string target) => path + " -> #" + target;
        }

        private void Reference(string target, Type wanted, Action<object?> assign) =>
            throw _values.Fail("#" + target, "references are only allowed in component fields");

        public void ResolveReferences(List<SceneObject> roots)
        {
            foreach (var (path, target, wanted, assign) in _references)
            {
                var obj = FindPath(roots, target) ?? throw _values.Fail(path, $"no object at \"{target}\"");
                object? value = wanted == typeof(SceneObject)
                    ? obj
                    : FindComponent(obj, wanted) ?? throw _values.Fail(path, $"\"{target}\" has no {wanted.Name}");
                assign(value);
            }
        }

        private static SceneObject TemplateAt(SceneLoader loader, string file, string name, string path)
        {
            try
            {
                return loader.LoadTemplate(name);
            }
            catch (ContentException failure)
            {
                throw ContentException.At(file, path, $"template \"{name}\": {failure.Message}");
            }
        }

        private static SceneObject? FindPath(List<SceneObject> roots, string target)
        {
            var slash = target.IndexOf('/', StringComparison.Ordinal);
            var rootName = slash < 0 ? target : target[..slash];
            var root = roots.Find(r => r.Name == rootName);
            if (root is null || slash < 0)
                return root;
            return root.Transform.Find(target[(slash + 1)..])?.SceneObject;
        }

        private static object? FindComponent(SceneObject obj, Type wanted)
        {
            foreach (var component in obj.Components)
            {
                if (wanted.IsInstanceOfType(component))
                    return component;
            }

            return null;
        }

        private void CheckKeys(JsonElement element, HashSet<string> allowed, string path)
        {
            foreach (var property in element.EnumerateObject())
            {
                if (!allowed.Contains(property.Name))
                    throw _values.Fail($"{path}.{property.Name}", $"unknown key; expected one of {string.Join(", ", allowed)}");
            }
        }

        private void ExpectArray(JsonElement element, string path)
        {
            if (element.ValueKind != JsonValueKind.Array)
                throw _values.Fail(path, "expected a list");
        }
    }
}
