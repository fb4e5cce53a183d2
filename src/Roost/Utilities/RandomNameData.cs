/*
 * Holds the word lists behind RandomExtensions.GetRandomName and GetRandomCityName, which take an
 * entry by an index drawn from the world's random source over the array's length. Every slot in a
 * list is equally likely, so a name's chance is the number of times it is listed over the length.
 * The order and number of entries decide which name a given seed yields, so adding, removing or
 * moving one changes replayed results. Neither caller checks for an empty list, so each array must
 * keep at least one entry. The fields being readonly fixes the arrays, not their elements, which
 * are shared by all callers and must not be written to.
 */
namespace Ark.Roost.Utilities;

/// <summary>The first names and place names the random-name helpers draw from.</summary>
static class RandomNameData
{
    // "Alex" and "Chris" appear twice on purpose: they come up a little more often.
    internal static readonly string[] MaleNames =
    {
        "Gabe", "Cliff", "Tim", "Ron", "Jon", "John", "Mike", "Seth", "Alex", "Steve",
        "Chris", "Will", "Bill", "James", "Jim", "Ahmed", "Omar", "Peter", "Pierre", "George",
        "Lewis", "Lewie", "Adam", "William", "Ali", "Eddie", "Ed", "Dick", "Robert", "Bob",
        "Rob", "Neil", "Tyson", "Carl", "Chris", "Christopher", "Jensen", "Gordon", "Morgan", "Richard",
        "Wen", "Wei", "Luke", "Lucas", "Noah", "Ivan", "Yuri", "Ryu", "Kyle", "Oliver",
        "Harry", "Jack", "Jacob", "Charlie", "Thomas", "Oscar", "Liam", "Mason", "Ethan", "Logan",
        "Alex", "Daniel", "Henry", "Samuel", "Sebastian", "David", "Joseph", "Carter", "Owen", "Wyatt",
        "Leo", "Julian", "Hugo", "Marco", "Diego", "Felix", "Arthur",
    };

    /// <summary>
    /// GetRandomName reaches this list on a coin draw of 1, or with the coin off when isOnlyMale is
    /// false. The two lists differ in length, 77 slots against 140 here, so under the fair coin a
    /// name listed once comes up 1 time in 154 from the male list but 1 in 280 from this one.
    /// "Morgan" stands in both, so the name alone does not tell which list was used.
    /// </summary>
    internal static readonly string[] FemaleNames =
    {
        "Emma", "Olivia", "Sophia", "Ava", "Isabella", "Mia", "Abigail", "Emily", "Charlotte", "Harper",
        "Madison", "Amelia", "Elizabeth", "Sofia", "Evelyn", "Avery", "Chloe", "Ella", "Grace", "Victoria",
        "Aubrey", "Scarlett", "Zoey", "Addison", "Lily", "Lillian", "Natalie", "Hannah", "Aria", "Layla",
        "Brooklyn", "Alexa", "Zoe", "Penelope", "Riley", "Leah", "Audrey", "Savannah", "Allison", "Samantha",
        "Nora", "Skylar", "Camila", "Anna", "Paisley", "Ariana", "Ellie", "Aaliyah", "Claire", "Violet",
        "Stella", "Sadie", "Mila", "Gabriella", "Lucy", "Arianna", "Kennedy", "Sarah", "Madelyn", "Eleanor",
        "Kaylee", "Caroline", "Hazel", "Hailey", "Genesis", "Kylie", "Autumn", "Piper", "Maya", "Nevaeh",
        "Serenity", "Peyton", "Mackenzie", "Bella", "Eva", "Taylor", "Naomi", "Aubree", "Aurora", "Melanie",
        "Lydia", "Brianna", "Ruby", "Katherine", "Ashley", "Alexis", "Alice", "Cora", "Julia", "Madeline",
        "Faith", "Annabelle", "Alyssa", "Isabelle", "Vivian", "Gianna", "Quinn", "Clara", "Reagan", "Khloe",
        "Alexandra", "Hadley", "Eliana", "Sophie", "London", "Elena", "Kimberly", "Bailey", "Maria", "Luna",
        "Willow", "Jasmine", "Kinsley", "Valentina", "Kayla", "Delilah", "Andrea", "Natalia", "Lauren", "Morgan",
        "Rylee", "Sydney", "Adalynn", "Mary", "Ximena", "Jade", "Liliana", "Brielle", "Ivy", "Trinity",
        "Josephine", "Adalyn", "Jocelyn", "Emery", "Adeline", "Jordyn", "Ariel", "Everly", "Lilly", "Paige",
    };

    /// <summary>
    /// GetRandomCityName makes a single draw here: with 126 entries the index runs from 0 to 125,
    /// so "Recife" at the end can still come up.
    /// </summary>
    internal static readonly string[] CityNames =
    {
        "Alabama", "New York", "Old York", "Bangkok", "Lisbon", "Vee", "Agen", "Agon", "Ardok", "Arbok",
        "Kobra", "Hollow", "Nour", "Hayar", "Salma", "Chancellor", "Dascomb", "Payn", "Inglo", "Lorr",
        "Ringu", "Brot", "Mount Loom", "Kip", "Chicago", "Madrid", "London", "Gam", "Paris", "Berlin",
        "Rome", "Vienna", "Prague", "Warsaw", "Oslo", "Stockholm", "Helsinki", "Dublin", "Edinburgh", "Porto",
        "Seville", "Valencia", "Naples", "Milan", "Turin", "Lyon", "Marseille", "Nice", "Geneva", "Zurich",
        "Munich", "Hamburg", "Cologne", "Amsterdam", "Rotterdam", "Brussels", "Antwerp", "Copenhagen", "Athens", "Sofia",
        "Bucharest", "Budapest", "Krakow", "Riga", "Tallinn", "Vilnius", "Kyiv", "Istanbul", "Ankara", "Izmir",
        "Cairo", "Tunis", "Casablanca", "Lagos", "Nairobi", "Accra", "Dakar", "Cape Town", "Durban", "Tokyo",
        "Osaka", "Kyoto", "Seoul", "Busan", "Beijing", "Shanghai", "Hanoi", "Manila", "Jakarta", "Singapore",
        "Delhi", "Mumbai", "Dhaka", "Karachi", "Dubai", "Doha", "Muscat", "Tehran", "Baku", "Tbilisi",
        "Yerevan", "Sydney", "Melbourne", "Perth", "Auckland", "Wellington", "Toronto", "Montreal", "Vancouver", "Boston",
        "Denver", "Austin", "Seattle", "Miami", "Atlanta", "Houston", "Phoenix", "Lima", "Bogota", "Quito",
        "Santiago", "Havana", "Caracas", "Montevideo", "Cusco", "Recife",
    };
}
