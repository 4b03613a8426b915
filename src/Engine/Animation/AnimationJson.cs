/*
 * Turns JSON text into figures, animator controllers and clips, and can register the first two for
 * use by name. The public methods parse the text, then run a Read method inside Guard, which turns
 * the exceptions of damaged data into a log line and null. The Read methods build their object
 * from the top down and share ReadClip, ReadKey, Vec2 and Col for the nested parts. Entries of the
 * wrong JSON kind are mostly skipped, while a missing name or a value that cannot be converted
 * throws and discards the whole figure, controller or clip being read. No state is kept between
 * calls.
 */
using System.Globalization;
using System.Numerics;
using Newtonsoft.Json;
using Newtonsoft.Json.Linq;

namespace Brindlemoor.Engine;

/// <summary>
/// Reads figures (<see cref="SkeletonData"/>) and animator controllers from JSON text, so their timing and looks can be
/// authored as data. A figure: <c>{"name", "slots":[{"name","attachment","offset":[x,y],"rotation","scale":[x,y],"color":"#RRGGBBAA"}],
/// "skins":{skin:{slot:{attachment:{"sprite":"path:name","offset","rotation","scale","size","color"}}}},
/// "animations":{name: clip}}</c>. A controller: <c>{"name", "parameters":{name:"Trigger|Bool|Int|Float" or {"type","default"}},
/// "default", "states":[{"name","speed","clip":clip,"loop","transitions":[transition]}], "anyState":[transition]}</c>.
/// A clip: <c>{"duration","loop","channels":[{"slot" or "path","property","keys":[[time, values..., "Ease"?]]}],
/// "events":[[time,"Name","Function"?]]}</c>; a transition: <c>{"to","exitTime","conditions":[["param","If|IfNot|Greater|Less|Equals|NotEqual",value]]}</c>.
/// Damaged text is logged and gives null; unknown names inside are logged and skipped.
/// </summary>
public static class AnimationJson
{
    /// <summary>Sprites named "path:name" (or a whole-sheet path) come from <see cref="Assets"/> unless a resolver is given.</summary>
    public static Sprite? DefaultSprite(string reference)
    {
        // The last colon divides path from name, so the path may hold colons itself: "a:b:c" loads
        // "c" from "a:b". A reference without a colon, or with its only colon in front, is taken
        // as a whole path.
        int colon = reference.LastIndexOf(':');
        return colon > 0 ? Assets.LoadSprite(reference[..colon], reference[(colon + 1)..]) : Assets.LoadSprite(reference);
    }

    /// <summary>
    /// The result is returned without being registered; sprites are resolved while reading, so the
    /// resolver must be ready by now.
    /// </summary>
    public static SkeletonData? ParseSkeleton(string json, Func<string, Sprite?>? sprites = null)
    {
        var o = ParseObject(json, "figure");
        return o == null ? null : Guard("figure", () => ReadSkeleton(o, sprites ?? DefaultSprite));
    }

    public static AnimatorController? ParseController(string json)
    {
        var o = ParseObject(json, "animator controller");
        return o == null ? null : Guard("animator controller", () => ReadController(o));
    }

    /// <summary>
    /// Clips carry no name in their JSON, so the caller supplies it.
    /// </summary>
    public static AnimationClip? ParseClip(string name, string json)
    {
        var o = ParseObject(json, "clip");
        return o == null ? null : Guard("clip", () => ReadClip(name, o));
    }

    /// <summary>
    /// Reads a text asset holding one object or an array of figures and controllers (told apart by "slots"/"skins"/"animations"
    /// versus "states") and registers them; returns how many were registered.
    /// </summary>
    public static int RegisterFromAsset(string path, Func<string, Sprite?>? sprites = null)
    {
        var text = Assets.LoadText(path);
        if (text == null) { Log.Error($"[Animation] Missing animation asset '{path}'"); return 0; }
        return RegisterFromText(text, sprites, path);
    }

    /// <summary>
    /// Damaged text registers nothing and gives 0. In an array each object is guarded by itself, so
    /// one damaged entry is logged and the others still register; elements that are not objects are
    /// passed over without a log line.
    /// </summary>
    public static int RegisterFromText(string text, Func<string, Sprite?>? sprites = null, string source = "text")
    {
        JToken root;
        try { root = JToken.Parse(text); }
        catch (JsonException e) { Log.Error($"[Animation] Damaged animation data in {source}: {e.Message}"); return 0; }
        var items = root is JArray a ? a.OfType<JObject>() : root is JObject one ? new[] { one } : Enumerable.Empty<JObject>();
        int n = 0;
        foreach (var o in items)
        {
            // The presence of "states" alone decides; any other object is read as a figure.
            if (o["states"] != null)
            {
                var c = Guard("animator controller", () => ReadController(o));
                // Registration happens outside Guard, so only a completely read object is
                // registered, and an exception from Register reaches the caller.
                if (c != null) { AnimatorController.Register(c); n++; }
            }
            else
            {
                var s = Guard("figure", () => ReadSkeleton(o, sprites ?? DefaultSprite));
                if (s != null) { SkeletonData.Register(s); n++; }
            }
        }
        return n;
    }

    // ---- reading ----

    private static JObject? ParseObject(string json, string what)
    {
        try
        {
            if (JToken.Parse(json) is JObject o) return o;
            Log.Error($"[Animation] The {what} data is not an object");
        }
        catch (JsonException e) { Log.Error($"[Animation] Damaged {what} data: {e.Message}"); }
        return null;
    }

    /// <summary>
    /// The listed types are what the JSON casts and the Read methods throw on bad data, such as
    /// ArgumentException for an array where a number belongs. Other exceptions pass through, so a
    /// new failure in a Read method should use one of these types.
    /// </summary>
    private static T? Guard<T>(string what, Func<T> read) where T : class
    {
        try { return read(); }
        catch (Exception e) when (e is JsonException or FormatException or InvalidCastException or ArgumentException or OverflowException)
        {
            Log.Error($"[Animation] Damaged {what} data: {e.Message}");
            return null;
        }
    }

    private static SkeletonData ReadSkeleton(JObject o, Func<string, Sprite?> sprites)
    {
        var name = (string?)o["name"] ?? throw new FormatException("a figure needs a name");
        var data = new SkeletonData(name);
        foreach (var s in o["slots"] as JArray ?? new JArray())
        {
            if (s is not JObject so) continue;
            // Left-out fields take neutral values: no offset, no rotation, scale one, white.
            data.AddSlot(new SlotData((string?)so["name"] ?? throw new FormatException("a slot needs a name"), (string?)so["attachment"])
            {
                Offset = Vec2(so["offset"], Vector2.Zero),
                Rotation = (float?)so["rotation"] ?? 0f,
                Scale = Vec2(so["scale"], Vector2.One),
                Color = Col(so["color"], Color.White),
            });
        }
        if (o["skins"] is JObject skins)
            foreach (var (skinName, skinToken) in skins)
            {
                // A skin whose value is not an object is still added, without attachments.
                var skin = new SkinData(skinName);
                if (skinToken is JObject slots)
                    foreach (var (slotName, atts) in slots)
                    {
                        if (atts is not JObject attObj) continue;
                        foreach (var (attName, a) in attObj)
                        {
                            // An attachment may be written as just its sprite reference, in which
                            // case all other fields take their defaults.
                            var spriteRef = a is JObject ao ? (string?)ao["sprite"] : (string?)a;
                            Sprite? sprite = null;
                            if (!string.IsNullOrEmpty(spriteRef))
                            {
                                sprite = sprites(spriteRef);
                                // The attachment is added even without its sprite, so the slot and
                                // attachment names still exist in the skin.
                                if (sprite == null) Log.Warning($"[Animation] Figure '{name}': sprite '{spriteRef}' not found");
                            }
                            var ao2 = a as JObject;
                            // Size stays null unless an array is given, which keeps "not set"
                            // apart from a real size; a single number counts as not set.
                            skin.Add(slotName, attName, new AttachmentData(sprite)
                            {
                                Offset = Vec2(ao2?["offset"], Vector2.Zero),
                                Rotation = (float?)ao2?["rotation"] ?? 0f,
                                Scale = Vec2(ao2?["scale"], Vector2.One),
                                Size = ao2?["size"] is JArray ? Vec2(ao2["size"], Vector2.One) : null,
                                Color = Col(ao2?["color"], Color.White),
                            });
                        }
                    }
                data.AddSkin(skin);
            }
        if (o["animations"] is JObject anims)
            foreach (var (animName, clip) in anims)
                if (clip is JObject co) data.AddAnimation(ReadClip(animName, co));
        return data;
    }

    private static AnimationClip ReadClip(string name, JObject o)
    {
        // The duration has to be known before events are added, because WithEvent clamps their
        // times to it: an event at 1.5 in a clip of length 1 lands at 1. A clip without a duration
        // gets 0, which puts its events at 0.
        var clip = new AnimationClip(name, (float?)o["duration"] ?? 0f, (bool?)o["loop"] ?? false);
        foreach (var c in o["channels"] as JArray ?? new JArray())
        {
            if (c is not JObject co) continue;
            var propText = (string?)co["property"] ?? "";
            if (!Enum.TryParse<ChannelProperty>(propText, true, out var prop))
            {
                Log.Warning($"[Animation] Clip '{name}': unknown channel property '{propText}'");
                continue;
            }
            // "slot" wins over "path". With neither, the channel drives the whole object, and an
            // empty "slot" does the same even beside a "path".
            var path = (string?)co["slot"] ?? (string?)co["path"];
            var keys = new List<ChannelKey>();
            // A key needs a time and at least one value; shorter ones are dropped. Their order in
            // the text is free, as AnimationChannel sorts them by time.
            foreach (var k in co["keys"] as JArray ?? new JArray())
                if (k is JArray ka && ka.Count >= 2) keys.Add(ReadKey(prop, ka));
            clip.With(new AnimationChannel(path, prop, keys));
        }
        foreach (var e in o["events"] as JArray ?? new JArray())
        {
            // Besides the array form, an event may be an object with "time", "name" and
            // "function". Without a function it stays null and the animator's default applies.
            if (e is JArray ea && ea.Count >= 2) clip.WithEvent((float)ea[0], (string?)ea[1] ?? "", ea.Count > 2 ? (string?)ea[2] : null);
            else if (e is JObject eo) clip.WithEvent((float?)eo["time"] ?? 0f, (string?)eo["name"] ?? "", (string?)eo["function"]);
        }
        return clip;
    }

    private static ChannelKey ReadKey(ChannelProperty prop, JArray k)
    {
        float time = (float)k[0];
        var ease = Ease.Linear;
        int end = k.Count;
        var lastToken = k[k.Count - 1];
        // A string at the end is the ease, except in a two-element colour key, where it is the
        // colour: [0, "#FF0000FF"] has no ease, [0, "#FF0000FF", "Linear"] has one. For other
        // properties a key such as [0, "Linear"] has no number left to read, and the failed cast
        // discards the whole object.
        if (lastToken.Type == JTokenType.String && (prop != ChannelProperty.Color || k.Count > 2))
        {
            // An unknown name keeps the key; TryParse then leaves ease at the enum's zero value.
            if (!Enum.TryParse((string?)lastToken, true, out ease)) Log.Warning($"[Animation] Unknown ease '{lastToken}'");
            end--;
        }
        // Testing end instead of k.Count keeps the ease from being read as y. A lone number serves
        // both axes: [0, 1.2, "Linear"] on Scale has end = 2 and gives (1.2, 1.2). Active takes
        // true and false or a number.
        Vector4 v = prop switch
        {
            ChannelProperty.Color => Col(k[1], Color.White).ToVector4(),
            ChannelProperty.Active => new Vector4(k[1].Type == JTokenType.Boolean ? ((bool)k[1] ? 1 : 0) : (float)k[1], 0, 0, 0),
            ChannelProperty.Position or ChannelProperty.Scale => new Vector4((float)k[1], end > 2 ? (float)k[2] : (float)k[1], 1, 0),
            _ => new Vector4((float)k[1], 0, 0, 0),
        };
        return new ChannelKey(time, v, ease);
    }

    private static AnimatorController ReadController(JObject o)
    {
        var name = (string?)o["name"] ?? throw new FormatException("a controller needs a name");
        var c = new AnimatorController(name);
        if (o["parameters"] is JObject ps)
            foreach (var (pName, p) in ps)
            {
                // A parameter is either its type as a string, with default 0, or an object with
                // "type" and "default". Type names ignore case, and one that is unknown skips only
                // that parameter.
                string typeText = p is JObject po ? (string?)po["type"] ?? "" : (string?)p ?? "";
                float def = p is JObject po2 ? (float?)po2["default"] ?? 0f : 0f;
                if (!Enum.TryParse<AnimatorParameterType>(typeText, true, out var type))
                {
                    Log.Warning($"[Animation] Controller '{name}': unknown parameter type '{typeText}'");
                    continue;
                }
                c.AddParameter(pName, type, def);
            }
        var defaultState = (string?)o["default"];
        foreach (var s in o["states"] as JArray ?? new JArray())
        {
            if (s is not JObject so) continue;
            var stateName = (string?)so["name"] ?? throw new FormatException("a state needs a name");
            // The clip takes the state's name; a state without a clip object gets null.
            var clip = so["clip"] is JObject co ? ReadClip(stateName, co) : null;
            // A missing "loop" is handed on as null, not false, so AnimatorState can tell it from
            // an explicit choice.
            var state = new AnimatorState(stateName, clip, (bool?)so["loop"]) { Speed = (float?)so["speed"] ?? 1f };
            foreach (var t in so["transitions"] as JArray ?? new JArray())
                if (t is JObject to) state.AddTransition(ReadTransition(to));
            // If "default" is missing or matches no state, every state is added with false here.
            c.AddState(state, stateName == defaultState);
        }
        foreach (var t in o["anyState"] as JArray ?? new JArray())
            if (t is JObject to) c.AddAnyStateTransition(ReadTransition(to));
        return c;
    }

    /// <summary>
    /// Without "exitTime" the transition gets null, which stays distinct from an exit time of 0.
    /// </summary>
    private static AnimatorTransition ReadTransition(JObject o)
    {
        var conditions = new List<AnimatorCondition>();
        foreach (var c in o["conditions"] as JArray ?? new JArray())
        {
            if (c is not JArray ca || ca.Count == 0) continue;
            var mode = AnimatorConditionMode.If;
            // A condition may stop early: ["jump"] means If with value 0, and ["speed", "Greater",
            // 0.5] gives all three. Unlike an unknown parameter type, an unknown mode throws and
            // so discards the whole controller.
            if (ca.Count > 1 && !Enum.TryParse((string?)ca[1], true, out mode))
                throw new FormatException($"unknown condition '{ca[1]}'");
            conditions.Add(new AnimatorCondition((string?)ca[0] ?? "", mode, ca.Count > 2 ? (float)ca[2] : 0f));
        }
        return new AnimatorTransition((string?)o["to"] ?? throw new FormatException("a transition needs a target"),
            (float?)o["exitTime"], conditions.ToArray());
    }

    /// <summary>
    /// Takes [x, y] or one number for both axes, so 2 becomes (2, 2). Anything else, a string or a
    /// one-element array included, quietly gives the fallback; an array element that is not a
    /// number throws.
    /// </summary>
    private static Vector2 Vec2(JToken? t, Vector2 fallback) =>
        t is JArray a && a.Count >= 2 ? new Vector2((float)a[0], (float)a[1]) : t is JValue v && v.Type is JTokenType.Float or JTokenType.Integer ? new Vector2((float)v, (float)v) : fallback;

    /// <summary>
    /// Only a missing or null colour gives the fallback. An array needs three numbers, with alpha 1
    /// unless a fourth is given; other shapes throw, so a mistyped colour is reported through
    /// Guard.
    /// </summary>
    private static Color Col(JToken? t, Color fallback)
    {
        if (t == null || t.Type == JTokenType.Null) return fallback;
        if (t.Type == JTokenType.String) return Color.FromHex((string)t!);
        if (t is JArray a && a.Count >= 3)
            return new Color((float)a[0], (float)a[1], (float)a[2], a.Count > 3 ? (float)a[3] : 1f);
        throw new FormatException($"bad colour {t.ToString(Formatting.None)}");
    }
}
