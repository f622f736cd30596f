/*
 * Checks the record schemas in RecordCatalog, and the client classes they point to, against a
 * handwritten table of field names and types. Expected drives everything: its keys must equal the
 * catalogue's names, and each key becomes one case of the two theories. The first theory renders
 * both the schema and the reflected class into the notation of Expected through the two Short
 * overloads. The second needs no JSON; it fills rows with distinct values from Sample, writes and
 * decodes them, and compares both sides as text made by Canon.
 */
using System.Collections;
using System.Globalization;
using System.Reflection;
using Sortie.ContentTool.Nrbf;

namespace Sortie.Data.Tests;

/// <summary>
/// The record classes as the stored tables lay them out. Members are bound by name and type, so a
/// misspelt, retyped or missing field stops real tables from reading; the lists below are written
/// out by hand, field by field, in declared order ("[]" a list, "[][]" a list of lists).
/// </summary>
public class RecordCatalogTests
{
    /// <summary>
    /// Maps a class name to its fields as "name:type" entries, split later on single spaces. Each
    /// fragment that continues on another line must therefore end in exactly one space: without it
    /// two fields fuse into one entry, and with two an empty entry appears. Order matters as much
    /// as spelling, since the comparison is position by position. Irregular names such as
    /// "eat_aniamtor" or "resourcesID" are the expected names, so changing one here means changing
    /// the schema and the class with it. Not all classes have an id (SysRoundData and
    /// SysUpgradeData do not), but unikey comes first in each.
    /// </summary>
    private static readonly Dictionary<string, string> Expected = new(StringComparer.Ordinal)
    {
        ["SysSceneData"] =
            "unikey:uint id:uint desc:string resourceID:string loading_content:string loading:string[] " +
            "type:uint sub_type:uint sectorID:uint wave:uint property:string difficulty:float grow:string " +
            "animat_speed_diff0:float[] bullet_speed_diff0:float[] animat_speed_diff1:float[] " +
            "bullet_speed_diff1:float[] animat_speed_diff2:float[] bullet_speed_diff2:float[] " +
            "animat_speed_diff3:float[] bullet_speed_diff3:float[] random:bool color:uint[][] " +
            "boss_mode1:uint[][] boss_mode0:uint[][] boss:uint[][] boss_wave:uint[] monster_wave:float[][]",
        ["SysSectorData"] =
            "unikey:uint id:uint name:string property:uint resourceID:string pos:uint size:uint isOpen:bool " +
            "enluer:float[] levelup_cost:uint collect:uint[] next:uint active_info:uint[] desc:string",
        ["SysWaveData"] =
            "unikey:uint id:uint eventType:string groupID:uint complete_type:uint delay:float time:float[] " +
            "data1_mode4:uint[] data1:uint[] data2:string diff_mode1:uint[][] diff:uint[][] diff_2:uint[][] " +
            "random_diff:uint desc:string",
        ["SysRoundData"] =
            "unikey:uint biground:uint baseMonster1:uint[] baseMonster:uint[] special1:uint[][] " +
            "special:uint[][] desc:string",
        ["SysArrayData"] =
            "unikey:uint id:uint type:uint difficult:uint sub_diff:uint desc:string condition:uint " +
            "start_time:float[] live_time:float[] euler:float[] adjust_pos:bool x:float[] y:float[] z:float[] " +
            "monsterid:float[][] length:float[] time:float[] pos_ratio:float[] scale:float shoot_type:float[] " +
            "other:float[][]",
        ["SysMonstertypeData"] =
            "unikey:uint id:uint sectorID:uint typeID:uint wave:uint monsterList:uint[][] desc:string",
        ["SysMonsterdropData"] =
            "unikey:uint id:uint desc:string type:int info1:uint[] info2:uint[] info3:uint[] info4:uint[] " +
            "info5:uint[]",
        ["SysDropData"] =
            "unikey:uint id:uint desc:string remarks:string resourcesID:string cycle:bool eat_type:int " +
            "eat_range:int eat_aniamtor:string type:int sub_type:int random:string music:string " +
            "dead_effect:string dead_aniamtor:string live_time:float full_ratio:float awalys_showname:bool " +
            "name_offset:float[] start_drop:bool scale:float value:uint[]",
        ["SysAffixData"] =
            "unikey:uint id:uint desc:string isOpen:bool type:uint data:int[] diff:uint[] reward:uint",
        ["SysMonsterData"] =
            "unikey:uint id:uint desc:string hp:int defance:int damage:float hit_damage:float groupType:uint " +
            "desc2:string resourcesID:string sector_info:uint[][] ai:uint[] ai_param:string[][] enler:string " +
            "face_camera:bool shootpoint_url:string[] shoot_animat:string show_hit_effect:bool " +
            "ignore_inview:bool bullet_fall_type:int animat_grow:bool hit_info:string[] dead_info:string[][] " +
            "dead_action:int shoot_points_mode4:uint[] shoot_points:uint[] type:uint sub_type:uint " +
            "hurteffect_scale:uint ignore_scale:bool buff_scale_ratio:float init_status:uint color:uint[] " +
            "color_path:string[] score:uint reject_buff:uint[] born_buff:uint[] born_invincible_time:float " +
            "dead_music:string[] dead_effect:string[] dead_keep_effect:string born_invincible_effect:string " +
            "hit_effect:string blood_type:uint blood_offset:float[] blood_size:float[] other:uint[][] " +
            "drop_info:uint[]",
        ["SysAiData"] =
            "unikey:uint id:uint name:string skill_length:uint[] phase_num:int dead_speed:int " +
            "dead_target:string dead_effect_pos:float[] eulerAnglse:string start_pos:string stand_pos:string " +
            "floor_pos:string phase2_active:string hit_name:string phase2_idle_status:string " +
            "phase3_idle_status:string phase_active_part:int[] phase2_idle_fade:bool phase1_stand:bool " +
            "idle_time:float floor_speed:float follow_name:string color:uint[] unactive_color:uint",
        ["SysAipartData"] =
            "unikey:uint id:uint name:string setwithoutParent:bool face_hero:bool face_offset:string " +
            "active_condition:int[] live_active:string shield_break_active:string dead_active:string " +
            "shoot_active:string live_animat:string shoot_active_cd:float shoot_offset:string " +
            "hit_name:string[] hit_porperty:string dead_gray:bool deaf_offset:string shoot_animat:string",
        ["SysAnimateventData"] =
            "unikey:uint id:uint name:string bossID:uint desc:string length:float music:string[] " +
            "active_phase:string[] next_animat:string[] set_property:string[] tween:string[] shake:string[] " +
            "shake_floor:string[] skill:string[] active_effect:string[] create_effect:string[] loop:bool",
        ["SysAnimationData"] =
            "unikey:uint id:uint animat_name:string attack_percent:float",
        ["SysShapeData"] =
            "unikey:uint id:uint name:string vertexs:float[] line:uint[]",
        ["SysColorData"] =
            "unikey:uint id:uint desc:string name:string change_mat:bool mat_path:string color_type:int " +
            "color_propertyname:string albedo:int[] metallic:float smoothness:float floor_color:uint[] " +
            "hull_color:uint[] pao_color:uint[] other:string",
        ["SysRoleData"] =
            "unikey:uint id:uint skinID:uint name:string resourceID:string change_effect:string iconID:string " +
            "show_action:string fight_action_index:uint init_level:uint isOpen:bool property:uint " +
            "property_string:string sort:int ability:int[][] collect_value:uint probability:int[] " +
            "get_desc:uint[] mode:uint[] job:int skill:uint[] passive_skill:string passive_skill_value:int[] " +
            "awaken_skill:uint[] active_info:int[] dead_music:string dead_effect:string fight_scale:float " +
            "fight_rotation:int[] default_weapon:uint default_fuweapon:uint default_head:uint " +
            "enhance_weapon:uint[] drop_id:uint default_skin:uint",
        ["SysWeaponData"] =
            "unikey:uint id:uint skin:uint name:string remarks:string resource:string[] " +
            "fight_resource:string[] loop_music:string action_index:int violent_action_index:int " +
            "show_action:int icon:int fight_scale:float wear_url:string[] type:uint[] violent_type:uint[] " +
            "mode:uint[] isOpen:bool shootpoint:uint[] shootpoint_index:int[] violent_shootpoint:uint[] " +
            "violent_shootpoint_index:int[] violent_skill:uint power:uint drop:uint wave:uint " +
            "damage_show:float damage_violent_show:float",
        ["SysShootpointData"] =
            "unikey:uint id:uint desc:string warning:string environment:string grow_byowner:bool fire:string " +
            "music_id:string bullet_id:uint barrage_list:float[] rotation:float[] init_cd:float[] cd:float " +
            "shoot_time:float damage_cd:float damage:float damage_boss:float second_damage:string " +
            "set_second_damage:float",
        ["SysBulletData"] =
            "unikey:uint desc:string id:uint resourcesID:string is_color:bool scale:float type:int " +
            "ai_type:int[] ai_data:float[][] hurt_type:int damage_type:int ignore_scale:bool ignore_grow:bool " +
            "trail_delay:float y_not_zero:bool face_camera:bool always_exist:bool buff:uint[] crit:float " +
            "crit_type:uint crit_value:uint[] follow_time:float[] animat_info:string[] last_time:float " +
            "shoot_point:float[][] shoot_point_diff1:float[][] shoot_animat:string speed:float[] " +
            "speed_curve:float[][] dir_speed:float[] dir_curve:float[][] random_dir:float[] random_child:bool " +
            "random_scale:float[] fire_effect:string fire_follow:bool dead_effect:string hit_point_type:int " +
            "away_effect:string hit_effect:string hit_music_id:string music:string",
        ["SysBarrageData"] =
            "unikey:uint id:uint name:string bullet_id:float[] angle_type:uint init_a:float[] " +
            "change_a:float[] length:int interval:float fire:string music:string offset_rotation:bool " +
            "offset_x:float[] offset_z:float[] tween_type:uint tween_time:float tween_pos_id:uint " +
            "tween_x:float[] tween_z:float[]",
        ["SysBarrageskillData"] =
            "unikey:uint id:uint time:float level:uint action:int skill_list:uint[] round2_skill_list:uint[] " +
            "round3_skill_list:uint[]",
        ["SysSkillData"] =
            "unikey:uint id:uint type:int sub_type:int level:uint power_up:bool desc:string music:string " +
            "environment:string name:string exclusive:bool cd:uint[] data:string[] icon:string icon2:string " +
            "aniamt:string barrage_picture:string",
        ["SysBuffData"] =
            "unikey:uint id:uint name:string can_override:bool resourceID:string empty:uint[] " +
            "environment:string isDebuff:bool type:int time:float value:string other:string[]",
        ["SysEffectData"] =
            "unikey:uint id:uint url:string play_time:float music:string cycle_time:float cycle_animat:string " +
            "color:uint[] color_path:string[] scale_info:float[]",
        ["SysTalentData"] =
            "unikey:uint id:uint name:string type:uint learn_num:int icon:string except:uint[] mode:uint[] " +
            "condition:uint index:uint price:uint[] value:int[] desc:string valuedesc:string",
        ["SysAbilityData"] =
            "unikey:uint id:uint price:uint[] value:float",
        ["SysStrengthData"] =
            "unikey:uint id:uint active_part:string[][]",
        ["SysHeadData"] =
            "unikey:uint id:uint name:string color:uint resource:string wear_url:string",
        ["SysGoodsData"] =
            "unikey:uint id:uint lan:string name:string resourceID:string size:int[] type:uint other:uint[]",
        ["SysStoreData"] =
            "unikey:uint id:uint type:int goods:int name:string content:string price:int[] isNeedAds:bool " +
            "isOpen:bool can_repeat:bool value:uint[] productID:string",
        ["SysRuneData"] =
            "unikey:uint id:uint name:string level:int type:int resourceID:string property:float[] price:int " +
            "sell:int",
        ["SysSigninData"] =
            "unikey:uint id:uint goods:uint[]",
        ["SysAchievementData"] =
            "unikey:uint id:uint content:string isOpen:bool type:uint tab:uint value:uint award:uint[] " +
            "point:uint",
        ["SysTaskData"] =
            "unikey:uint id:uint desc:string type:int sub_type:int value:int award:uint[] showProgress:bool " +
            "link:uint",
        ["SysPanelData"] =
            "unikey:uint id:uint name:string panel:string open_music:string close_music:string",
        ["SysTipsData"] =
            "unikey:uint id:uint desc:string",
        ["SysEcodeData"] =
            "unikey:uint id:uint desc:string",
        ["SysExploreData"] =
            "unikey:uint id:uint award:uint[]",
        ["SysGiftData"] =
            "unikey:uint id:uint content:string award:uint[]",
        ["SysMailData"] =
            "unikey:uint id:uint gold:uint diamond:uint goods:string desc:string title:string",
        ["SysPlatformData"] =
            "unikey:uint id:uint content:string open_ad:bool",
        ["SysRewardData"] =
            "unikey:uint id:uint content:string sector:uint type:uint eventid:uint value:uint showValue:bool " +
            "reward:uint[]",
        ["SysUpgradeData"] =
            "unikey:uint level:uint type:uint score:uint",
    };

    /// <summary>
    /// Gives both theories one case per class, so a failure names the class it belongs to and does
    /// not hide failures in the others.
    /// </summary>
    public static TheoryData<string> ClassNames => new(Expected.Keys);

    [Fact]
    public void The_catalogue_holds_exactly_the_record_classes()
    {
        var names = new List<string>();
        foreach (var schema in RecordCatalog.All) names.Add(schema.Name);
        // Both sides are sorted ordinally, so the order in which the catalogue lists its schemas
        // is free. A class missing from either side, or registered twice, makes the sequences
        // differ.
        Assert.Equal(Expected.Keys.Order(StringComparer.Ordinal), names.Order(StringComparer.Ordinal));
        // Catches what the comparison above cannot: a class dropped from Expected and the
        // catalogue together leaves both sides equal, but the count falls below 44. Adding a class
        // means raising this number too.
        Assert.Equal(44, names.Count);
    }

    [Theory]
    [MemberData(nameof(ClassNames))]
    public void Each_class_has_its_fields_in_order_with_their_types(string name)
    {
        // Find takes the short class name, while FindStored takes the name with the
        // "com.game.data." prefix. Both must lead to the same schema instance, which Assert.Same
        // checks by reference and not by content.
        var schema = RecordCatalog.Find(name);
        Assert.NotNull(schema);
        Assert.Equal("com.game.data." + name, schema.StoredName);
        Assert.Same(schema, RecordCatalog.FindStored(schema.StoredName));
        // The CLR class must have the same short name as the schema but live in
        // Sortie.Data.Records, so the stored namespace and the client namespace differ on purpose
        // of the lookup, not by class name.
        Assert.Equal(name, schema.ClrType.Name);
        Assert.Equal("Sortie.Data.Records", schema.ClrType.Namespace);

        // Rendering the schema into text, instead of parsing Expected into types, makes a failure
        // readable: the assertion shows entries such as "hp:int" at the position where the two
        // lists part.
        var expected = Expected[name].Split(' ');
        var described = new List<string>();
        foreach (var field in schema.Fields) described.Add($"{field.Name}:{Short(field.Type)}");
        Assert.Equal(expected, described);
        // The row test below writes its key into position 0, and relies on unikey being there.
        Assert.Equal(0, schema.IndexOf("unikey"));

        // The client class carries the same members, in the same order, of the matching types.
        var members = schema.ClrType.GetFields(BindingFlags.Public | BindingFlags.Instance);
        // Reflection does not promise to return fields in declaration order. Metadata tokens of
        // the fields within one class rise in the order they are declared, so sorting by token
        // restores it before the comparison by position.
        Array.Sort(members, (a, b) => a.MetadataToken.CompareTo(b.MetadataToken));
        var declared = new List<string>();
        foreach (var member in members) declared.Add($"{member.Name}:{Short(member.FieldType)}");
        Assert.Equal(expected, declared);
    }

    [Theory]
    [MemberData(nameof(ClassNames))]
    public void Every_stored_member_lands_in_its_own_field(string name)
    {
        // Each field gets a value no other field of the row has, and each boolean is true in a row
        // of its own, so reading one member into another field shows as a wrong value.
        var schema = RecordCatalog.Find(name)!;
        var fields = schema.Fields;
        // Holds the positions of the boolean fields. A boolean has just two values, so it cannot
        // be told apart from its neighbours by value as a number or string can; the extra rows
        // built from this list make up for that.
        var booleans = new List<int>();
        for (int i = 0; i < fields.Count; i++)
            if (fields[i].Type.Element == FieldElement.Boolean) booleans.Add(i);
        var rows = new List<object?[]>();
        // Row 0 has all booleans false, and row r, from 1 on, sets only the one at booleans[r -
        // 1]. A class with three booleans thus gets four rows, and a class with none still gets
        // one. If two booleans were swapped on reading, the row that sets one of them would show
        // the other as true.
        for (int r = 0; r <= booleans.Count; r++)
        {
            var row = new object?[fields.Count];
            // Keys start at 90000, giving each row its own key and staying clear of the sample
            // numbers, which begin at 1000 plus the field's position. The cast to object gives the
            // conditional a common type for the boxed uint and the result of Sample. The test on r
            // guards the index, since booleans[-1] would throw for row 0.
            for (int i = 0; i < row.Length; i++)
                row[i] = i == 0 ? (object)(uint)(90000 + r) : Sample(fields[i].Type, i, r > 0 && booleans[r - 1] == i);
            rows.Add(row);
        }

        // The rows go straight to StoredForm as object arrays in schema field order, so this test
        // does not depend on the JSON reader.
        byte[] bytes = NrbfWriter.Write(StoredForm.Table(schema, rows));
        // The record class is known only at run time, so the generic method is closed over
        // schema.ClrType by reflection. The lookup by name alone works only while DecodeTable has
        // a single public overload; a second one would make GetMethod throw an ambiguous match.
        var decode = typeof(TableDecoder).GetMethod(nameof(TableDecoder.DecodeTable))!.MakeGenericMethod(schema.ClrType);
        // The null target fits a static method. Casting to the non-generic IDictionary lets the
        // test work on the table without naming its record type. An exception inside the decoder
        // arrives wrapped in a TargetInvocationException.
        var table = (IDictionary)decode.Invoke(null, ["Config/Data/" + name, bytes])!;

        // Checked before the rows, so that lost or surplus rows show up as a count and not as a
        // failed lookup.
        Assert.Equal(rows.Count, table.Count);
        foreach (var row in rows)
        {
            // The key is a boxed uint, as the table's key type requires. A lookup through
            // IDictionary with a key of another type, such as int, would find nothing.
            object record = table[row[0]!]!;
            Assert.IsType(schema.ClrType, record);
            for (int i = 0; i < fields.Count; i++)
            {
                // Values are fetched by field name, not by position, so a value that landed in a
                // neighbouring field is seen under the wrong name.
                object? value = schema.ClrType.GetField(fields[i].Name)!.GetValue(record);
                // Compares text, because the written value is an object array where the record
                // holds a typed list. On failure the message shows class, field and both values.
                Assert.True(Canon(row[i]) == Canon(value), $"{name}.{fields[i].Name}: wrote {Canon(row[i])}, read {Canon(value)}");
            }
        }
    }

    /// <summary>
    /// Makes a value that identifies its field. At position 6 a uint becomes 1006, an int -1006, a
    /// float 6.25 and a string "f6"; the quarter is exact in binary, so no rounding enters the
    /// comparison. Negative ints also show whether the sign survives. For a boolean only the flag
    /// counts, and the position is ignored.
    /// </summary>
    private static object Sample(FieldType type, int field, bool on)
    {
        if (type.Depth == 0)
            return type.Element switch
            {
                FieldElement.UInt32 => (uint)(1000 + field),
                FieldElement.Int32 => -(1000 + field),
                FieldElement.Single => field + 0.25f,
                FieldElement.Boolean => on,
                _ => "f" + field.ToString(CultureInfo.InvariantCulture),
            };
        // Peels off one list level per call and puts two items in each list, the second offset by
        // 100. A uint[][] at position 22 becomes [[1022, 1122], [1122, 1222]]. Values of different
        // fields stay distinct as long as a class has fewer than 100 fields; with more, position 0
        // plus 100 would equal position 100.
        var inner = new FieldType(type.Element, type.Depth - 1);
        return new object?[] { Sample(inner, field, on), Sample(inner, field + 100, on) };
    }

    /// <summary>
    /// Gives written and read values one textual form, whatever collection type holds them. The
    /// string case must precede IEnumerable, since a string is also a sequence of characters.
    /// Numbers carry their type name, so 1006 as a uint ("1006:UInt32") differs from the same
    /// number as an int. Booleans are not IFormattable and reach the last case as "True:Boolean".
    /// Quotes keep the string "null" apart from a real null.
    /// </summary>
    private static string Canon(object? value) => value switch
    {
        null => "null",
        string s => "\"" + s + "\"",
        IEnumerable items => "[" + string.Join(",", items.Cast<object?>().Select(Canon)) + "]",
        IFormattable f => f.ToString(null, CultureInfo.InvariantCulture) + ":" + value.GetType().Name,
        _ => value.ToString() + ":" + value.GetType().Name,
    };

    /// <summary>
    /// Writes a schema type in the notation of Expected: the element name followed by one "[]" per
    /// list level, so Single with depth 2 gives "float[][]". An element not named here comes out as
    /// "string".
    /// </summary>
    private static string Short(FieldType type)
    {
        string element = type.Element switch
        {
            FieldElement.UInt32 => "uint",
            FieldElement.Int32 => "int",
            FieldElement.Single => "float",
            FieldElement.Boolean => "bool",
            _ => "string",
        };
        return element + string.Concat(Enumerable.Repeat("[]", type.Depth));
    }

    /// <summary>
    /// Does the same for a reflected CLR type, so both renderings can be held against one list. It
    /// unwraps one List&lt;&gt; per call: List&lt;List&lt;uint&gt;&gt; becomes
    /// Short(List&lt;uint&gt;) + "[]", which ends as "uint[][]".
    /// </summary>
    private static string Short(Type type)
    {
        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>))
            return Short(type.GetGenericArguments()[0]) + "[]";
        if (type == typeof(uint)) return "uint";
        if (type == typeof(int)) return "int";
        if (type == typeof(float)) return "float";
        if (type == typeof(bool)) return "bool";
        if (type == typeof(string)) return "string";
        // A type outside the five elements keeps its full name, which matches no entry in Expected
        // and so names the offending type in the failure.
        return type.FullName ?? type.Name;
    }
}
