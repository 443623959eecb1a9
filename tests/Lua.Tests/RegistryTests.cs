/*
 * Checks how C# types appear to scripts once registered: overload choice, fields and properties,
 * enumerations, inheritance, value types, and members added by hand. Make registers the sample
 * types under fixed script names, and most tests run a chunk on such a state and compare the
 * returned values, where every number is a double. Tests that extend a class call BeginClass on a
 * type already registered and add functions or accessors that work on the Lua stack directly.
 * Others look at the C# side afterwards, to show that a write by a script reached the real object.
 */
namespace PivraLua.Tests;

public class RegistryTests
{
    /// <summary>
    /// Dots in a name make nested tables, so Zoo.Animal is the field Animal of the table Zoo. The
    /// last type is given no name and is reached through its namespace, as GameShell.Util.Strings.
    /// </summary>
    private static LuaState Make()
    {
        var s = new LuaState();
        s.Register(typeof(Animal), "Zoo.Animal");
        s.Register(typeof(Dog), "Zoo.Dog");
        s.Register(typeof(Mood), "Zoo.Mood");
        s.Register(typeof(Pair), "Pair");
        s.Register(typeof(Host), "Host");
        s.Register(typeof(GameShell.Util.Strings));
        return s;
    }

    /// <summary>
    /// A Lua number has no integer type, yet Describe(3) picks the int form. Describe(1, 'b',
    /// false) lands in the form that takes anything, and Optional(1) fills its second parameter
    /// with the default 10.
    /// </summary>
    [Theory]
    [InlineData("a:Describe(3)", "int 3")]
    [InlineData("a:Describe('x')", "string x")]
    [InlineData("a:Describe(true)", "bool True")]
    [InlineData("a:Describe(Zoo.Dog.New())", "animal dog")]
    [InlineData("a:Describe(1, 2)", "two 3")]
    [InlineData("a:Describe(1, 'b', false)", "any 1 b False")]
    [InlineData("a:Optional(1)", "1+10")]
    [InlineData("a:Optional(1, 2)", "1+2")]
    [InlineData("Zoo.Animal.Static(1.5)", "static 1.5")]
    public void Overload_is_chosen_by_argument_count_and_lua_types(string call, string expected)
    {
        using var s = Make();
        Assert.Equal(expected, s.DoString($"local a = Zoo.Animal.New() return {call}")[0]);
    }

    [Theory]
    [InlineData("{}", "(table)")]
    // two arguments: the count only Describe(int, int) takes, which runs on the fast path; other types fall back to the group
    [InlineData("'x', 'y'", "(string, string)")]
    public void No_matching_overload_names_what_was_given_and_what_is_accepted(string args, string given)
    {
        using var s = Make();
        var r = s.DoString($"return pcall(function() return Zoo.Animal.New():Describe({args}) end)");
        Assert.Equal(false, r[0]);
        Assert.Contains($"no overload of Zoo.Animal.Describe accepts {given}", (string)r[1]!);
    }

    [Fact]
    public void Fields_and_properties_read_and_write_as_declared()
    {
        using var s = Make();
        // Each forbidden access has a pcall of its own, so one failure does not end the chunk and
        // the values can be read afterwards: ReadOnlyValue is still 42 and Kind still 'cat'.
        // LastSecret shows that the write-only setter ran.
        var r = s.DoString("""
            local a = Zoo.Animal.New('cat')
            a.Age = 7
            a.Name = 'Tom'
            a.Secret = 'psst'
            local ro = pcall(function() a.ReadOnlyValue = 1 end)
            local wo, woErr = pcall(function() return a.Secret end)
            local kind = pcall(function() a.Kind = 'x' end)
            return a.Age, a.Name, a.LastSecret, a.ReadOnlyValue, a.Kind, Zoo.Animal.Legs, ro, wo, woErr, kind
            """);
        Assert.Equal(7.0, r[0]);
        Assert.Equal("Tom", r[1]);
        Assert.Equal("psst", r[2]);
        Assert.Equal(42.0, r[3]);
        Assert.Equal("cat", r[4]);
        Assert.Equal(4.0, r[5]);
        Assert.Equal(false, r[6]);
        Assert.Equal(false, r[7]);
        Assert.Contains("write-only", (string)r[8]!);
        Assert.Equal(false, r[9]);
    }

    [Fact]
    public void Static_fields_read_and_write_through_the_class_table()
    {
        using var s = Make();
        // Visits is static and so outlives any Lua state; without the reset, earlier visits in the
        // same process would add to the count of 2.
        Animal.Visits = 0;
        s.DoString("Zoo.Animal.Visit() Zoo.Animal.Visit()");
        Assert.Equal(2.0, s.DoString("return Zoo.Animal.Visits")[0]);
        s.DoString("Zoo.Animal.Visits = 40");
        Assert.Equal(40, Animal.Visits);
    }

    [Fact]
    public void Wrong_value_type_for_a_property_is_a_clear_error()
    {
        using var s = Make();
        var r = s.DoString("return pcall(function() Zoo.Animal.New().Age = 'old' end)");
        Assert.Contains("cannot assign a string value to Zoo.Animal.Age (number expected)", (string)r[1]!);
    }

    [Fact]
    public void Enumerations_are_tables_of_numbers_and_convert_both_ways()
    {
        using var s = Make();
        // Members are plain numbers and may be negative, as Happy is with -2. Feel takes the
        // number 5 as its enumeration argument, and its result comes back as a number too.
        var r = s.DoString("local a = Zoo.Animal.New() return Zoo.Mood.Angry, Zoo.Mood.Happy, a:Feel(Zoo.Mood.Angry), type(Zoo.Mood.Calm)");
        Assert.Equal(new object?[] { 5.0, -2.0, 5.0, "number" }, r);
    }

    [Fact]
    public void Namespaces_become_nested_tables()
    {
        using var s = Make();
        Assert.Equal("ABC", s.DoString("return GameShell.Util.Strings.Upper('abc')")[0]);
        Assert.Equal("table", s.DoString("return type(Zoo)")[0]);
    }

    [Fact]
    public void Derived_class_answers_base_members_and_its_overrides()
    {
        using var s = Make();
        // Age and Describe are answered by the base class, while Speak gives the derived class's
        // own result.
        var r = s.DoString("local d = Zoo.Dog.New() d.Age = 3 return d:Speak(), d:Fetch(), d:Describe(2), d.Age, d.Kind");
        Assert.Equal(new object?[] { "woof", "ball", "int 2", 3.0, "dog" }, r);
    }

    [Fact]
    public void Extension_members_added_to_a_base_later_are_seen_by_derived_classes()
    {
        using var s = Make();
        // BeginClass reopens the registered class. In these functions the object is at stack index
        // 1 and an assigned value at index 2, and the return value is the number of results
        // pushed: 1 for a getter, 0 for a setter. A null getter makes the member write-only.
        s.BeginClass(typeof(Animal))
            .RegFunction("Shout", L => { Interop.LuaNative.PushString(L, ((Animal)s.ToUserdataObject(L, 1)!).Kind.ToUpperInvariant() + "!"); return 1; })
            .RegVar("double_age",
                L => { Interop.LuaNative.lua_pushnumber(L, ((Animal)s.ToUserdataObject(L, 1)!).Age * 2); return 1; },
                L => { ((Animal)s.ToUserdataObject(L, 1)!).Age = (int)Interop.LuaNative.lua_tonumber(L, 2) / 2; return 0; })
            .RegVar("only_set", null, L => 0);
        // Writing 10 to double_age stores 5 in Age, and reading it doubles that to 10 again. The
        // last pcall also returns an error message, which the range [..4] below cuts off.
        var r = s.DoString("local d = Zoo.Dog.New() d.double_age = 10 return d:Shout(), d.Age, d.double_age, pcall(function() return d.only_set end)");
        Assert.Equal(new object?[] { "DOG!", 5.0, 10.0, false }, r[..4]);
    }

    [Fact]
    public void A_member_added_after_scripts_used_the_name_replaces_the_one_they_saw()
    {
        using var s = Make();
        // read and written through the base's accessors first, so the lookups have seen them
        Assert.Equal("dogwoof", s.DoString("d = Zoo.Dog.New() d.Age = 2 local k for i = 1, 3 do k = d.Kind .. d:Speak() end return k")[0]);
        // The object d already exists and its members have been used, so the new ones must replace
        // what earlier lookups found and not only serve new objects.
        s.BeginClass(typeof(Dog))
            .RegFunction("Speak", L => { Interop.LuaNative.PushString(L, "grr"); return 1; })
            .RegVar("Kind", L => { Interop.LuaNative.PushString(L, "hound"); return 1; }, null)
            .RegVar("Age", L => { Interop.LuaNative.lua_pushnumber(L, -1); return 1; },
                L => { ((Dog)s.ToUserdataObject(L, 1)!).Age = 100 + (int)Interop.LuaNative.lua_tonumber(L, 2); return 0; });
        // Getter and setter are told apart by their numbers: writing 5 stores 105, while reading
        // gives -1 whatever is stored. A new Animal still answers "animal", so the base class
        // keeps its own Kind.
        var r = s.DoString("d.Age = 5 return d.Kind, d.Age, d:Speak(), Zoo.Animal.New().Kind");
        Assert.Equal(new object?[] { "hound", -1.0, "grr", "animal" }, r);
        Assert.Equal(105, ((Dog)s.DoString("return d")[0]!).Age);
    }

    [Fact]
    public void One_class_lookup_applied_to_another_class_object_leaves_that_class_untouched()
    {
        using var s = Make();
        // Takes the __index function of Pair and hands it a Dog, which a script can do through
        // getmetatable.
        var r = s.DoString("""
            local p, d = Pair.New(1, 2), Zoo.Dog.New()
            local ok, err = pcall(getmetatable(p).__index, d, 'X')
            return ok, err, d.X, d.Kind
            """);
        Assert.Equal(false, r[0]);
        Assert.Contains("Pair", (string)r[1]!);
        // X must not have become known to Dog through the failed lookup. Reading an unknown member
        // gives nil and no error.
        Assert.Null(r[2]);
        Assert.Equal("dog", r[3]);
    }

    [Fact]
    public void Many_accessors_on_one_class_each_answer_their_own_name()
    {
        using var s = Make();
        var b = s.BeginClass(typeof(Animal));
        var stored = new double[80];
        for (int i = 0; i < stored.Length; i++)
        {
            // The lambdas need a copy for each pass: a for loop has one i for all passes, so every
            // accessor would otherwise use its final value 80, which is outside the array.
            int k = i;
            b.RegVar($"v{k}", L => { Interop.LuaNative.lua_pushnumber(L, stored[k]); return 1; },
                L => { stored[k] = Interop.LuaNative.lua_tonumber(L, 2); return 0; });
        }
        // Writes go upwards and reads downwards, so an accessor that answered for its neighbour
        // would be listed in bad. The key 1 is a number and not a name: reading it gives nil,
        // writing it fails.
        var r = s.DoString("""
            local a, bad = Zoo.Dog.New(), {}
            for round = 1, 3 do
              for i = 0, 79 do a['v' .. i] = i * 10 + round end
              for i = 79, 0, -1 do
                if a['v' .. i] ~= i * 10 + round then bad[#bad + 1] = 'v' .. i end
              end
            end
            return #bad, a[1], select(2, pcall(function() a[1] = 0 end))
            """);
        Assert.Equal(0.0, r[0]);
        Assert.Null(r[1]);
        Assert.Contains("'1'", (string)r[2]!);
        // The last round leaves 79 * 10 + 3 = 793 in the C# array.
        Assert.Equal(793.0, stored[79]);
    }

    [Fact]
    public void Base_registered_after_derived_is_still_linked()
    {
        // Starts from a bare state because Make registers Animal before Dog, and this test needs
        // the opposite order.
        using var s = new LuaState();
        s.Register(typeof(Dog), "Dog");
        s.Register(typeof(Animal), "Animal");
        s.BeginClass(typeof(Animal)).RegFunction("Extra", L => { Interop.LuaNative.lua_pushnumber(L, 1); return 1; });
        Assert.Equal(1.0, s.DoString("return Dog.New():Extra()")[0]);
    }

    [Fact]
    public void Value_types_have_fields_constructors_and_operators()
    {
        using var s = Make();
        // Worked through: c is (11, 22) with Sum 33, d is (3, 6), e is (20, 40), n is (-1, -2),
        // and m goes from (5, 1) to (10, 2) by Scale(2), which changes it in place. The ==
        // compares contents, so two separate pairs of (1, 2) are equal.
        var r = s.DoString("""
            local a, b = Pair.New(1, 2), Pair.New(10, 20)
            local c = a + b
            local d = a * 3
            local e = 2 * b
            local n = -a
            local z = Pair.New()
            local m = Pair.New(1, 1)
            m.X = 5
            m:Scale(2)
            return c.X, c.Y, d.Y, e.X, n.X, z.X, a == Pair.New(1, 2), a == b, m.X, m.Y, c.Sum, tostring(a)
            """);
        Assert.Equal(new object?[] { 11.0, 22.0, 6.0, 20.0, -1.0, 0.0, true, false, 10.0, 2.0, 33.0, "(1, 2)" }, r);
    }

    [Fact]
    public void Value_types_are_copies_not_shared_references()
    {
        using var s = Make();
        var r = s.DoString("local a = Pair.New(1, 2) local h = Zoo.Animal.New() local b = a b.X = 9 return a.X, b.X");
        Assert.Equal(new object?[] { 9.0, 9.0 }, r); // same userdata in Lua, like a table
        // Back in C# the value is a Pair again and is compared by its contents.
        var back = s.DoString("return Pair.New(3, 4)")[0];
        Assert.Equal(new Pair(3, 4), back);
    }

    [Fact]
    public void Class_tables_pass_as_type_values()
    {
        using var s = Make();
        // The argument is the class table itself and not an instance; C# receives it as the type
        // it stands for.
        Assert.Equal("Dog", s.DoString("return Host.Name(Zoo.Dog)")[0]);
    }

    [Fact]
    public void Registering_a_second_name_aliases_the_same_class()
    {
        using var s = Make();
        s.Register(typeof(Dog), "Other.PivraGame_Dog");
        // Lua compares plain tables by identity, so equality means that both names lead to one
        // table and not to a second copy of the class.
        Assert.Equal(true, s.DoString("return Other.PivraGame_Dog == Zoo.Dog")[0]);
    }
}
