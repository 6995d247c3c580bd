/*
 * Converts JSON values to the .NET types of the fields that receive them and sets those fields by
 * reflection. ApplyFields walks a JSON object, finds the field for a key and hands its value to
 * ReadValue, which picks a reader by the declared type. Records and objects written in place come
 * back to ApplyFields, so nesting is handled by recursion. The JSON path travels down through the
 * calls, so an error can name the exact spot. References are looked up in m_ids, which must
 * already hold the file's objects when fields are read.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using System.Reflection;
using System.Text.Json;

namespace Engine;

internal sealed partial class ContentReader
{
    /// <summary>
    /// ReadRecord and ReadEmbedded consume "$type" themselves. Without this set ApplyFields would
    /// look for a field of that name and fail.
    /// </summary>
    private static readonly HashSet<string> s_recordReserved = new(StringComparer.Ordinal) { "$type" };
    /// <summary>
    /// "path" is allowed here even beside "asset", so that ReadObjectReference can refuse that pair
    /// with a more exact message than "unknown key".
    /// </summary>
    private static readonly string[] s_referenceKeys = { "ref", "asset", "path" };

    /// <summary>
    /// Sets the authored fields <paramref name="obj"/> names on <paramref name="target"/>, by exact C# name.
    /// "$fields" holds fields whose names clash with a reserved key ("type", "enabled").
    /// </summary>
    private void ApplyFields(object target, Type type, JsonElement obj, string path, HashSet<string>? reserved)
    {
        // A repeated key is applied again in document order, so the last one wins. For a nested
        // record the second value fills in what the first one left.
        foreach (var property in obj.EnumerateObject())
        {
            var name = property.Name;
            if (IsComment(name) || (reserved != null && reserved.Contains(name)))
            {
                continue;
            }

            var fieldPath = Prop(path, name);
            if (name == "$fields")
            {
                ExpectKind(property.Value, JsonValueKind.Object, fieldPath, "an object of field values");
                // Passing null lifts the reserved names: where "type" is reserved, { "$fields": {
                // "type": 3 } } still reaches a field called type. Comment keys are skipped there
                // too.
                ApplyFields(target, type, property.Value, fieldPath, null);
                continue;
            }

            var field = AuthoredFields.Find(type, name) ?? throw Fail(fieldPath, UnknownField(type, name));
            try
            {
                // A struct target arrives boxed and SetValue writes into that box, so the caller
                // must go on using the same object. The current value is passed along so that a
                // nested record keeps the fields the JSON does not name.
                field.SetValue(target, ReadValue(property.Value, field.FieldType, fieldPath, field.GetValue(target)));
            }
            // A field referring to a component that was skipped (its type is missing, here or in another file) stays unset.
            catch (ContentException e) when (e.MissingType != null && (m_database.TolerateMissingTypes || m_skippedComponentTypes.Contains(e.MissingType) || m_database.SkippedComponentType(e.MissingType)))
            {
                // The loop then goes on with the next key. ReadValue throws before SetValue runs,
                // so the field keeps its former value whole: one unresolved reference in a list of
                // references drops the entire list. Errors without a MissingType do not match the
                // filter and end the read.
                m_database.NoteSkipped(e);
            }
        }
    }

    /// <summary>
    /// Builds the message for a key that matched no authored field. It tries the most telling cause
    /// first: a field that exists but is not authored, then a property, then a plain unknown name
    /// with a spelling suggestion.
    /// </summary>
    private static string UnknownField(Type type, string name)
    {
        var known = new List<string>();
        foreach (var field in AuthoredFields.Of(type))
        {
            known.Add(field.Name);
        }

        var typeName = TypeNames.Of(type);
        var hidden = type.GetField(name, BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public);
        if (hidden != null)
        {
            return $"{typeName}.{name} is not an authored field (non-public fields need [Authored]; read-only and [NonSerialized] ones are never set)";
        }

        if (type.GetProperty(name, BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public) != null)
        {
            return $"{typeName}.{name} is a property; content sets fields only (authored fields: {List(known)})";
        }

        return $"{typeName} has no authored field '{name}'{NameDistance.Suggest(name, known)}; its authored fields are: {List(known)}";
    }

    private static string List(List<string> names) => names.Count == 0 ? "(none)" : string.Join(", ", names);

    /// <summary>Reads a value of the declared type; <paramref name="existing"/> is the field's current value, which nested records fill in.</summary>
    internal object? ReadValue(JsonElement value, Type type, string path, object? existing)
    {
        // The order of the checks below matters, because several types would match more than one
        // of them. Anything not claimed by an earlier check ends up in ReadRecord.
        var underlying = Nullable.GetUnderlyingType(type);
        if (underlying != null)
        {
            // The underlying type is read with no existing value, so a nullable struct starts from
            // a new instance and not from the field's current contents.
            return value.ValueKind == JsonValueKind.Null ? null : ReadValue(value, underlying, path, null);
        }

        if (value.ValueKind == JsonValueKind.Null)
        {
            // Null is accepted for any reference type, including strings, arrays and object
            // references, and it replaces the field's default. A plain struct, number or enum
            // cannot hold it.
            if (type.IsValueType)
            {
                throw Fail(path, $"expected {TypeNames.Expect(type)}, found null");
            }

            return null;
        }

        if (type == typeof(object))
        {
            // An untyped value (an event binding's argument) may also be a reference to an object or asset.
            if (value.ValueKind == JsonValueKind.Object && (value.TryGetProperty("ref", out _) || value.TryGetProperty("asset", out _)))
            {
                // EngineObject is the widest expected type, so "#id" yields the scene object
                // itself and "#id/Component" the component. Whether it suits the called method is
                // checked later by CheckBinding.
                return ReadObjectReference(value, typeof(EngineObject), path);
            }

            // An object without "ref" or "asset", or an array, is refused there, since an untyped
            // field gives no type to build.
            return ReadPrimitive(value, path);
        }

        if (type == typeof(string))
        {
            ExpectKind(value, JsonValueKind.String, path, "a string");
            return value.GetString();
        }

        if (type.IsEnum)
        {
            ExpectKind(value, JsonValueKind.String, path, $"the name of a {type.Name} ({EnumNames(type)})");
            return ParseEnum(value.GetString()!, type, path);
        }

        // decimal is named separately because IsPrimitive is false for it.
        if (type.IsPrimitive || type == typeof(decimal))
        {
            return ReadScalar(value, type, path);
        }

        if (type == typeof(Vector2))
        {
            var f = ReadFloats(value, path, 2, 2, "[x, y]");
            return new Vector2(f[0], f[1]);
        }

        if (type == typeof(Vector3))
        {
            var f = ReadFloats(value, path, 3, 3, "[x, y, z]");
            return new Vector3(f[0], f[1], f[2]);
        }

        if (type == typeof(Vector4))
        {
            var f = ReadFloats(value, path, 4, 4, "[x, y, z, w]");
            return new Vector4(f[0], f[1], f[2], f[3]);
        }

        if (type == typeof(Quaternion))
        {
            var f = ReadFloats(value, path, 3, 4, "Euler degrees [x, y, z] or a quaternion [x, y, z, w]");
            // The length picks the format: three numbers are Euler degrees, four are a quaternion.
            // The latter is scaled to unit length, so [0, 0, 0, 2] becomes [0, 0, 0, 1].
            return f.Length == 3 ? MathX.Euler(f[0], f[1], f[2]) : Quaternion.Normalize(new Quaternion(f[0], f[1], f[2], f[3]));
        }

        if (type == typeof(Color))
        {
            return ReadColor(value, path);
        }

        if (type == typeof(Color32))
        {
            return ReadColor(value, path).ToBytes();
        }

        // This comes before the collection and record cases, so a field of an engine type is read
        // as a reference or an in-place object and not as a plain record.
        if (typeof(EngineObject).IsAssignableFrom(type))
        {
            return ReadObjectReference(value, type, path);
        }

        if (typeof(AuthoredEvent).IsAssignableFrom(type) && value.ValueKind == JsonValueKind.Array)
        {
            // An event may be written directly as an array of its bindings. The field's current
            // event object is kept if it has exactly the declared type, but its bindings list is
            // replaced, not extended. Any other JSON kind falls through to the checks below.
            var authoredEvent = existing != null && existing.GetType() == type ? (AuthoredEvent)existing : (AuthoredEvent)Construct(type, path);
            authoredEvent.bindings = (List<EventBinding>)ReadValue(value, typeof(List<EventBinding>), path, null)!;
            return authoredEvent;
        }

        // Arrays must be handled before CollectionElement, because T[] also implements
        // ICollection<T> but cannot be constructed empty and then grown with Add.
        if (type.IsArray)
        {
            return ReadArray(value, type, path);
        }

        // Without this check these types would reach ReadRecord, which would try to construct them
        // and fill in their fields.
        if (typeof(Delegate).IsAssignableFrom(type) || type.IsPointer || typeof(MemberInfo).IsAssignableFrom(type))
        {
            throw Fail(path, $"fields of type {TypeNames.Of(type)} cannot be authored");
        }

        // Dictionaries go before collections, because a Dictionary is also an ICollection of
        // key/value pairs and would otherwise be expected as a JSON array.
        if (DictionaryTypes(type, out var keyType, out var valueType))
        {
            return ReadDictionary(value, type, keyType, valueType, path);
        }

        if (CollectionElement(type) is Type element)
        {
            return ReadCollection(value, type, element, path);
        }

        // The record reader is given the existing value, so defaults set by the parent's
        // constructor survive a partial JSON object.
        return ReadRecord(value, type, path, existing);
    }

    /// <summary>
    /// Returns a box of exactly the requested type. ReadFloats depends on this, since unboxing with
    /// (float) throws for any other numeric type.
    /// </summary>
    private object ReadScalar(JsonElement value, Type type, string path)
    {
        var code = Type.GetTypeCode(type);
        switch (code)
        {
            case TypeCode.Boolean:
                if (value.ValueKind is JsonValueKind.True or JsonValueKind.False)
                {
                    return value.GetBoolean();
                }

                throw Fail(path, $"expected true or false, found {Describe(value)}");
            case TypeCode.Char:
                // Length counts UTF-16 units, so a character outside the basic plane, such as an
                // emoji, has length 2 and is refused.
                if (value.ValueKind == JsonValueKind.String && value.GetString()!.Length == 1)
                {
                    return value.GetString()![0];
                }

                throw Fail(path, $"expected a string of one character, found {Describe(value)}");
            case TypeCode.Single:
            case TypeCode.Double:
            case TypeCode.Decimal:
                ExpectKind(value, JsonValueKind.Number, path, $"a number ({TypeNames.Of(type)})");
                // A decimal is parsed from the number's text and not by way of double, so a value
                // such as 0.1 stays exact.
                if (code == TypeCode.Decimal)
                {
                    return value.TryGetDecimal(out var exact) ? exact : throw Fail(path, $"{value.GetRawText()} is out of range for a decimal");
                }

                // A number such as 1e400 may parse as infinity instead of failing, so finiteness
                // is tested as well.
                if (!value.TryGetDouble(out var number) || !double.IsFinite(number))
                {
                    throw Fail(path, $"{value.GetRawText()} is out of range for {TypeNames.Expect(type)}");
                }

                if (code == TypeCode.Single)
                {
                    var single = (float)number;
                    // The cast to float does not throw on overflow. 1e39 is a finite double but
                    // becomes infinity as a float, and is caught here.
                    if (float.IsInfinity(single))
                    {
                        throw Fail(path, $"{value.GetRawText()} is out of range for a float");
                    }

                    return single;
                }

                return number;
            case TypeCode.SByte:
            case TypeCode.Byte:
            case TypeCode.Int16:
            case TypeCode.UInt16:
            case TypeCode.Int32:
            case TypeCode.UInt32:
            case TypeCode.Int64:
            case TypeCode.UInt64:
                ExpectKind(value, JsonValueKind.Number, path, $"an integer ({TypeNames.Of(type)})");
                object raw;
                // long is tried first and covers all negative values; ulong then takes those above
                // long.MaxValue. A number with a fraction such as 2.5, or an integer too large for
                // ulong, fits neither and is refused.
                if (value.TryGetInt64(out var signed))
                {
                    raw = signed;
                }
                else if (value.TryGetUInt64(out var unsigned))
                {
                    raw = unsigned;
                }
                else
                {
                    throw Fail(path, $"expected an integer ({TypeNames.Of(type)}), found {Describe(value)}");
                }

                try
                {
                    // ChangeType does the range check for the narrower types. For a byte field 300
                    // arrives as a long, overflows here and is reported with the limits 0 to 255;
                    // -1 fails the same way for unsigned types.
                    return Convert.ChangeType(raw, type, CultureInfo.InvariantCulture);
                }
                catch (OverflowException)
                {
                    throw Fail(path, $"{value.GetRawText()} is out of range for {TypeNames.Of(type)} ({type.GetField("MinValue")!.GetValue(null)} to {type.GetField("MaxValue")!.GetValue(null)})");
                }

            default:
                // Primitive types without a type code of their own, such as nint, end up here.
                throw Fail(path, $"fields of type {TypeNames.Of(type)} cannot be authored");
        }
    }

    /// <summary>A value for an <c>object</c> field (an event argument): a string, boolean or number.</summary>
    private object ReadPrimitive(JsonElement value, string path)
    {
        switch (value.ValueKind)
        {
            case JsonValueKind.String:
                return value.GetString()!;
            case JsonValueKind.True:
            case JsonValueKind.False:
                return value.GetBoolean();
            case JsonValueKind.Number:
                // The first fitting type wins: 5 becomes an int, 5000000000 a long and 2.5 a
                // double. ArgumentFits later relies on whole numbers being int or long when the
                // parameter is an enum.
                if (value.TryGetInt32(out var small))
                {
                    return small;
                }

                if (value.TryGetInt64(out var large))
                {
                    return large;
                }

                return value.TryGetDouble(out var real) && double.IsFinite(real) ? real : throw Fail(path, $"{value.GetRawText()} is out of range for a number");
            default:
                throw Fail(path, $"expected a string, number or boolean, found {Describe(value)}");
        }
    }

    /// <summary>
    /// Accepts member names only, with exact case; a numeric string such as "3" is refused because
    /// no member has that name. Serves enum values as well as enum keys of dictionaries.
    /// </summary>
    private object ParseEnum(string text, Type type, string path)
    {
        var flags = type.IsDefined(typeof(FlagsAttribute), inherit: false);
        // Only a [Flags] enum may combine names: "A, B" gives the parts "A" and "B". For other
        // enums the text stays whole, so the same string fails as one unknown name.
        var parts = flags ? text.Split(',', StringSplitOptions.TrimEntries | StringSplitOptions.RemoveEmptyEntries) : new[] { text };
        // Reached for a [Flags] enum when the text is empty or holds nothing but commas and
        // spaces. Zero must be written by the name of a zero member, if the enum has one.
        if (parts.Length == 0)
        {
            throw Fail(path, $"expected one of: {EnumNames(type)}");
        }

        long combined = 0;
        foreach (var part in parts)
        {
            // Enum members are public static fields. Limiting the search to these keeps out the
            // instance field that stores the value.
            var field = type.GetField(part, BindingFlags.Public | BindingFlags.Static);
            if (field == null)
            {
                throw Fail(path, $"\"{part}\" is not a {type.Name}{NameDistance.Suggest(part, Enum.GetNames(type))}; expected one of: {EnumNames(type)}");
            }

            if (!flags)
            {
                return field.GetValue(null)!;
            }

            var bits = Convert.ChangeType(field.GetValue(null)!, Enum.GetUnderlyingType(type), CultureInfo.InvariantCulture);
            // Bits are gathered in a long. A ulong member with its top bit set would overflow
            // Convert.ToInt64, so its bits are reinterpreted, and ToObject turns them back into
            // the enum's own type. Members of value 1 and 4 combine to 5.
            combined |= bits is ulong large ? unchecked((long)large) : Convert.ToInt64(bits, CultureInfo.InvariantCulture);
        }

        return Enum.ToObject(type, combined);
    }

    private static string EnumNames(Type type) => string.Join(", ", Enum.GetNames(type));

    /// <summary>
    /// The result has between min and max entries, so callers that allow two lengths choose the
    /// meaning by result.Length. Items go through ReadScalar, so a bad one is reported at its own
    /// index.
    /// </summary>
    private float[] ReadFloats(JsonElement value, string path, int min, int max, string shape)
    {
        if (value.ValueKind != JsonValueKind.Array || value.GetArrayLength() < min || value.GetArrayLength() > max)
        {
            throw Fail(path, $"expected {shape}, found {Describe(value)}");
        }

        var result = new float[value.GetArrayLength()];
        var index = 0;
        foreach (var item in value.EnumerateArray())
        {
            result[index] = (float)ReadScalar(item, typeof(float), Index(path, index));
            index++;
        }

        return result;
    }

    private Color ReadColor(JsonElement value, string path)
    {
        if (value.ValueKind == JsonValueKind.String)
        {
            if (!Color.TryParse(value.GetString(), out var parsed, out var error))
            {
                throw Fail(path, error!);
            }

            return parsed;
        }

        if (value.ValueKind != JsonValueKind.Array)
        {
            throw Fail(path, $"expected a colour \"#RRGGBB\", \"#RRGGBBAA\" or [r, g, b, a], found {Describe(value)}");
        }

        var f = ReadFloats(value, path, 3, 4, "a colour [r, g, b] or [r, g, b, a] with channels from 0 to 1");
        // With three channels the colour is opaque: [1, 0, 0] gives alpha 1.
        return new Color(f[0], f[1], f[2], f.Length == 4 ? f[3] : 1f);
    }

    /// <summary>
    /// <c>{ "ref": "#id" }</c>, <c>{ "ref": "#id/Component" }</c> or <c>{ "asset": "path" }</c>; a "path" beside a
    /// "ref" names a descendant of the object by child names ("Panel/Title"), which reaches into nested templates.
    /// </summary>
    private EngineObject ReadObjectReference(JsonElement value, Type type, string path)
    {
        var expected = $"a reference {{ \"ref\": \"#id\" }} or {{ \"asset\": \"path\" }} to {TypeNames.Expect(type)}";
        if (value.ValueKind != JsonValueKind.Object)
        {
            throw Fail(path, $"expected {expected}, found {Describe(value)}");
        }

        var hasRef = value.TryGetProperty("ref", out var reference);
        var hasAsset = value.TryGetProperty("asset", out var asset);
        // With neither "ref" nor "asset" the object is taken as the data itself, where the type
        // allows it. This must precede CheckKeys, which would reject the data object's field
        // names.
        if (!hasRef && !hasAsset && IsEmbeddable(type))
        {
            return ReadEmbedded(value, type, path);
        }

        CheckKeys(value, path, s_referenceKeys, "a reference");
        // Equal flags mean both keys or neither. Neither gets this far for scene objects and
        // components, which cannot be written in place.
        if (hasRef == hasAsset)
        {
            throw Fail(path, $"expected {expected} (exactly one of \"ref\" and \"asset\")");
        }

        if (hasAsset)
        {
            if (value.TryGetProperty("path", out _))
            {
                throw Fail(Prop(path, "path"), "a \"path\" goes with a \"ref\" (a descendant of an object of this file), not with an \"asset\"");
            }

            var assetPath = Prop(path, "asset");
            ExpectKind(asset, JsonValueKind.String, assetPath, "an asset path relative to content/");
            return m_database.LoadReferenced(type, asset.GetString()!, this, assetPath);
        }

        var refPath = Prop(path, "ref");
        ExpectKind(reference, JsonValueKind.String, refPath, "\"#id\" or \"#id/ComponentType\"");
        var text = reference.GetString()!;
        if (!text.StartsWith('#') || text.Length < 2)
        {
            throw Fail(refPath, $"reference \"{text}\" must be \"#id\" or \"#id/ComponentType\" (other files are referenced with {{ \"asset\": \"path\" }})");
        }

        // The first slash separates the id from the component type: in "#door/Light" the slash is
        // at 5, giving id "door" and type name "Light". Without a slash the rest of the text is
        // the id.
        var slash = text.IndexOf('/');
        var id = slash < 0 ? text[1..] : text[1..slash];
        if (!m_ids.TryGetValue(id, out var target))
        {
            var ids = new List<string>(m_ids.Keys);
            throw Fail(refPath, $"no object with id \"{id}\" in this file{NameDistance.Suggest(id, ids)}; " +
                (ids.Count == 0 ? "the file defines no ids" : $"its ids are: {string.Join(", ", ids)}"));
        }

        if (value.TryGetProperty("path", out var childPathValue))
        {
            var childPath = Prop(path, "path");
            ExpectKind(childPathValue, JsonValueKind.String, childPath, "a child path such as \"Panel/Title\"");
            var names = childPathValue.GetString()!;
            // An empty path is not passed to Find; it counts as not found and gets the error that
            // lists the children.
            var child = names.Length > 0 ? target.Transform.Find(names) : null;
            if (child == null)
            {
                var children = new List<string>();
                foreach (var each in target.Transform.Children)
                {
                    children.Add(each.SceneObject.Name);
                }

                throw Fail(childPath, $"object \"#{id}\" ('{target.Name}') has no descendant \"{names}\"; its children are: " +
                    (children.Count == 0 ? "none" : string.Join(", ", children)));
            }

            // The descendant replaces the target before any component is looked up. So
            // "#menu/Label" with path "Panel/Title" takes the Label on Title, not the one on the
            // object with id menu.
            target = child.SceneObject;
        }

        EngineObject result;
        if (slash >= 0)
        {
            // If the type is missing, this throws an error carrying MissingType, which lets
            // ApplyFields leave the field unset instead of failing the file.
            var componentType = ResolveType(text[(slash + 1)..], refPath, typeof(Component), "a component type");
            result = target.GetComponent(componentType)
                ?? throw Fail(refPath, $"object \"#{id}\" ('{target.Name}') has no component {componentType.Name}; its components are: {ComponentNames(target)}");
        }
        else if (type.IsInstanceOfType(target))
        {
            result = target;
        }
        else if (typeof(Component).IsAssignableFrom(type))
        {
            // The short form "#id" is enough for a component field: the declared type says which
            // component to fetch.
            result = target.GetComponent(type)
                ?? throw Fail(refPath, $"object \"#{id}\" ('{target.Name}') has no component {type.Name}; its components are: {ComponentNames(target)}");
        }
        else
        {
            throw Fail(refPath, $"\"{text}\" is a scene object, expected {TypeNames.Expect(type)}");
        }

        // Needed for a component named in the reference: "#door/Light" may find a Light although
        // the field is declared as some other component type.
        if (!type.IsInstanceOfType(result))
        {
            throw Fail(refPath, $"\"{text}\" is a {result.GetType().Name}, expected {TypeNames.Expect(type)}");
        }

        return result;
    }

    private Array ReadArray(JsonElement value, Type type, string path)
    {
        var element = type.GetElementType()!;
        // Rank counts dimensions, so int[,] is refused, while int[][] is a one-dimensional array
        // whose elements are read as arrays in turn.
        if (type.GetArrayRank() != 1)
        {
            throw Fail(path, $"multi-dimensional arrays ({TypeNames.Of(type)}) cannot be authored");
        }

        ExpectKind(value, JsonValueKind.Array, path, $"an array of {TypeNames.Plural(element)}");
        var array = Array.CreateInstance(element, value.GetArrayLength());
        var index = 0;
        foreach (var item in value.EnumerateArray())
        {
            array.SetValue(ReadValue(item, element, Index(path, index), null), index);
            index++;
        }

        return array;
    }

    private object ReadCollection(JsonElement value, Type type, Type element, string path)
    {
        ExpectKind(value, JsonValueKind.Array, path, $"an array of {TypeNames.Plural(element)}");
        // A new collection is built and the field's current one is not touched, so the JSON list
        // replaces default entries instead of adding to them.
        var collection = Construct(type, path);
        // Add is taken from the interface, so it is found even if the class implements it
        // explicitly. It serves types such as HashSet<T> that are not an IList; a set ignores
        // repeated items.
        var add = typeof(ICollection<>).MakeGenericType(element).GetMethod("Add")!;
        var list = collection as IList;
        var index = 0;
        // One argument array is reused for all Invoke calls, which saves an allocation per item.
        var arguments = new object?[1];
        foreach (var item in value.EnumerateArray())
        {
            var read = ReadValue(item, element, Index(path, index++), null);
            if (list != null)
            {
                list.Add(read);
            }
            else
            {
                arguments[0] = read;
                add.Invoke(collection, arguments);
            }
        }

        return collection;
    }

    private object ReadDictionary(JsonElement value, Type type, Type keyType, Type valueType, string path)
    {
        ExpectKind(value, JsonValueKind.Object, path, $"an object of {TypeNames.Plural(valueType)} by key");
        // The cast holds because DictionaryTypes accepts nothing but Dictionary<,>, which
        // implements IDictionary.
        var dictionary = (IDictionary)Construct(type, path);
        foreach (var property in value.EnumerateObject())
        {
            if (IsComment(property.Name))
            {
                continue;
            }

            var entryPath = Prop(path, property.Name);
            var key = keyType == typeof(string) ? property.Name : ParseEnum(property.Name, keyType, entryPath);
            // The indexer replaces an earlier entry where Add would throw, so a repeated key keeps
            // its last value.
            dictionary[key] = ReadValue(property.Value, valueType, entryPath, null);
        }

        return dictionary;
    }

    /// <summary>Data objects such as materials may be written in place instead of in a file of their own.</summary>
    private static bool IsEmbeddable(Type type) =>
        !typeof(SceneObject).IsAssignableFrom(type) && !typeof(Component).IsAssignableFrom(type);

    /// <summary>An engine data object written in place: its fields, with "$type" for a subclass of the declared type.</summary>
    private EngineObject ReadEmbedded(JsonElement value, Type type, string path)
    {
        var chosen = type;
        if (value.TryGetProperty("$type", out var subtype))
        {
            chosen = ResolveType(subtype, Prop(path, "$type"), type, $"a kind of {TypeNames.Of(type)}");
        }

        // The chosen type is tested again because "$type" may name a scene object or component
        // when the declared type is a base that covers them, such as EngineObject.
        if (chosen.IsAbstract || !IsEmbeddable(chosen))
        {
            throw Fail(path, $"{TypeNames.Of(chosen)} cannot be written in place; reference it with {{ \"ref\" }} or {{ \"asset\" }}");
        }

        // A new instance is made for each place it is written, so two fields with the same JSON do
        // not share an object. An empty object {} gives an instance with its constructor's
        // defaults.
        var embedded = (EngineObject)Construct(chosen, path);
        ApplyFields(embedded, chosen, value, path, s_recordReserved);
        return embedded;
    }

    /// <summary>A nested record: a plain class or struct by its authored fields; "$type" may pick a subclass of the declared type.</summary>
    private object ReadRecord(JsonElement value, Type type, string path, object? existing)
    {
        if (value.ValueKind != JsonValueKind.Object)
        {
            throw Fail(path, $"expected an object of {TypeNames.Of(type)} fields, found {Describe(value)}");
        }

        var chosen = type;
        if (value.TryGetProperty("$type", out var subtype))
        {
            chosen = ResolveType(subtype, Prop(path, "$type"), type, $"a kind of {TypeNames.Of(type)}");
            // Possible when the declared type is an interface or base class that an engine type
            // also satisfies. Such objects have to go through ReadObjectReference, not be built as
            // records.
            if (typeof(EngineObject).IsAssignableFrom(chosen))
            {
                throw Fail(Prop(path, "$type"), $"{chosen.Name} is an engine object: reference it with {{ \"ref\" }} or {{ \"asset\" }}");
            }
        }

        if (chosen.IsAbstract || chosen.IsInterface)
        {
            throw Fail(path, $"{TypeNames.Of(chosen)} is abstract; add \"$type\" with the name of a concrete kind of it");
        }

        // The existing object is reused only if its type is exactly the chosen one, keeping its
        // unnamed fields. If "$type" picks another class, a new one is built and the old values
        // are dropped.
        var record = existing != null && existing.GetType() == chosen ? existing : Construct(chosen, path);
        ApplyFields(record, chosen, value, path, s_recordReserved);
        // The check must follow ApplyFields, since it reads the binding's target, method and
        // argument from the fields just set.
        if (record is EventBinding binding)
        {
            CheckBinding(binding, value, path);
        }

        return record;
    }

    /// <summary>An authored call must name a method of its target taking at most one parameter, with a fitting argument.</summary>
    private void CheckBinding(EventBinding binding, JsonElement value, string path)
    {
        if (!value.TryGetProperty("target", out _))
        {
            throw Fail(path, "an event binding needs a \"target\": { \"ref\": \"#id/ComponentType\" }");
        }

        // The key was present but the field is null, either because null was written or because
        // ApplyFields skipped a target of a missing type. There is no type to check the method
        // against.
        if (binding.target == null)
        {
            return;
        }

        var targetType = binding.target.GetType();
        var candidates = new List<MethodInfo>();
        var names = new HashSet<string>(StringComparer.Ordinal);
        foreach (var method in targetType.GetMethods(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic))
        {
            // Overloads with two or more parameters, generic methods, and special names such as
            // property accessors cannot be bound, so they are kept out of the suggestions too.
            if (method.GetParameters().Length > 1 || method.IsGenericMethodDefinition || method.IsSpecialName)
            {
                continue;
            }

            names.Add(method.Name);
            if (method.Name == binding.method)
            {
                candidates.Add(method);
            }
        }

        if (candidates.Count == 0)
        {
            throw Fail(Prop(path, "method"), $"{targetType.Name} has no method '{binding.method}' taking at most one parameter{NameDistance.Suggest(binding.method, names)}");
        }

        // Without an argument any candidate will do, including one that takes a parameter.
        if (binding.arg == null)
        {
            return;
        }

        // Find returns null when all matching overloads take no parameter, so the argument would
        // have nowhere to go.
        var withParameter = candidates.Find(m => m.GetParameters().Length == 1)
            ?? throw Fail(Prop(path, "arg"), $"{targetType.Name}.{binding.method} takes no argument");
        var parameter = withParameter.GetParameters()[0].ParameterType;
        if (!ArgumentFits(binding.arg, parameter))
        {
            throw Fail(Prop(path, "arg"), $"{targetType.Name}.{binding.method} takes {TypeNames.Expect(parameter)}; {Describe(value.GetProperty("arg"))} does not convert to it");
        }
    }

    /// <summary>
    /// Tells whether an argument read by ReadValue can be passed to a parameter, by trying the
    /// conversion and discarding the result.
    /// </summary>
    private static bool ArgumentFits(object argument, Type parameter)
    {
        if (parameter.IsInstanceOfType(argument))
        {
            return true;
        }

        if (argument is EngineObject reference)
        {
            return EventBinding.ConvertReference(reference, parameter) != null;
        }

        try
        {
            if (parameter.IsEnum)
            {
                // A string must be the exact name of one member. A whole number is accepted
                // without checking that a member has that value.
                return argument is string name ? Enum.IsDefined(parameter, name) : argument is int or long;
            }

            // An int 3 passes for a float parameter; "abc" for an int raises FormatException and
            // 300 for a byte OverflowException, and both mean it does not fit.
            Convert.ChangeType(argument, parameter, CultureInfo.InvariantCulture);
            return true;
        }
        catch (Exception e) when (e is InvalidCastException or FormatException or OverflowException)
        {
            return false;
        }
    }

    private static bool DictionaryTypes(Type type, out Type key, out Type value)
    {
        // Out parameters need a value on every return; these placeholders mean nothing when the
        // result is false.
        key = value = typeof(object);
        if (!type.IsGenericType || type.GetGenericTypeDefinition() != typeof(Dictionary<,>))
        {
            return false;
        }

        var arguments = type.GetGenericArguments();
        // JSON keys are text, so a key type must be a string or something ParseEnum can read from
        // a name.
        if (arguments[0] != typeof(string) && !arguments[0].IsEnum)
        {
            return false;
        }

        key = arguments[0];
        value = arguments[1];
        return true;
    }

    private static Type? CollectionElement(Type type)
    {
        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>))
        {
            return type.GetGenericArguments()[0];
        }

        // ReadCollection has to construct the type, which an interface or abstract class does not
        // permit. Null sends these types, and structs, on to ReadRecord.
        if (type.IsInterface || type.IsAbstract || type.IsValueType)
        {
            return null;
        }

        // Finds the element type of other collection classes by their interface: HashSet<string>
        // gives string.
        foreach (var candidate in type.GetInterfaces())
        {
            if (candidate.IsGenericType && candidate.GetGenericTypeDefinition() == typeof(ICollection<>))
            {
                return candidate.GetGenericArguments()[0];
            }
        }

        return null;
    }
}
