namespace Orbfall.LevelForge;

/// <summary>
/// The shield pattern pictures: 5 columns (plates per ring) by 5 rows (rings), row 0 at the
/// bottom. '#' is a plain plate (red), 'o' a breakable one (green), '.' an open cell.
/// Rows are written top ring first, as they look.
/// </summary>
public static class ShieldDesigns
{
    public static IReadOnlyList<string[]> All { get; } =
    [
        // Two plain walls with wide gaps.
        ["#....", "#.#..", "#.#..", "#.#..", "#.#.."],
        // A glass wall beside a plain one.
        ["oo.#.", "oo.#.", "oo.#.", "oo.#.", "oo.#."],
        // Plain and glass in a checker, open every third column.
        ["#o.o#", "o#.#o", "#o.o#", "o#.#o", "#o.o#"],
        // A plain staircase with glass behind it.
        ["....#", "...#o", "..#o.", ".#o..", "#o..."],
        // Mostly glass with one plain pillar.
        ["#ooo.", "#o.o.", "#ooo.", "#o.o.", "#ooo."],
        // Low plain skirt, glass crown.
        ["o.o.o", ".o.o.", "#####", "#.#.#", "#####"],
    ];

    public static Rgb CellColor(char c) => c switch
    {
        '#' => new Rgb(255, 0, 0),
        'o' => new Rgb(0, 255, 0),
        _ => Rgb.None,
    };
}
