/*
 * Holds the schema texts, their parsed forms and two small helpers for writing test data, imported
 * with using static. The texts are constants, so a test can append protocols to one and parse the
 * result separately. The parsed schemas are created when the class is initialised, so a parser
 * failure on any of them surfaces as a type initialisation error in tests that touch them.
 */
namespace Vantoro.Sproto.Tests;

/// <summary>The schemas the tests share, parsed once.</summary>
public static class Schemas
{
    public const string ExamplesText = """
        .Person {
            name 0 : string
            age 1 : integer
            marital 2 : boolean
            children 3 : *Person
        }
        .Data {
            numbers 0 : *integer
            bools 1 : *boolean
            number 2 : integer
            bignumber 3 : integer
        }
        """;

    /// <summary>
    /// Item is keyed by an integer in byid and by a string in byname, covering both kinds of map
    /// key. The jump from 15 to 40000 forces the encoder to write a tag skip.
    /// </summary>
    public const string AllTypesText = """
        # every kind of field, with a gap in the tags
        .All {
            .Item {
                id 0 : integer
                name 1 : string
            }
            i 0 : integer
            d 1 : double
            b 2 : boolean
            s 3 : string
            bin 4 : binary
            money 5 : integer(2)
            item 6 : Item
            ints 7 : *integer
            doubles 8 : *double
            bools 9 : *boolean
            strings 10 : *string
            bins 11 : *binary
            items 12 : *Item
            byid 13 : *Item(id)
            byname 14 : *Item(name)
            prices 15 : *integer(2)
            far 40000 : integer
        }
        """;

    public const string AddressBookText = """
        .Person {
            .PhoneNumber {
                number 0 : string
                type 1 : integer
            }
            name 0 : string
            id 1 : integer
            email 2 : string
            phone 3 : *PhoneNumber
        }
        .AddressBook {
            person 0 : *Person
        }
        """;

    public static readonly SprotoSchema Examples = SprotoSchema.Parse(ExamplesText);

    public static readonly SprotoSchema AllTypes = SprotoSchema.Parse(AllTypesText);

    public static readonly SprotoSchema AddressBook = SprotoSchema.Parse(AddressBookText);

    /// <summary>
    /// Only spaces are removed; a line break or an odd number of digits makes FromHexString throw.
    /// </summary>
    public static byte[] Hex(string hex) => Convert.FromHexString(hex.Replace(" ", ""));

    /// <summary>
    /// A key given twice throws in ToDictionary, so a slip in test data does not pass silently.
    /// </summary>
    public static Dictionary<string, object?> Table(params (string Key, object? Value)[] entries) =>
        entries.ToDictionary(e => e.Key, e => e.Value);
}
