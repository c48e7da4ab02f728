namespace Dogfight;

/// <summary>One round of the quiz: the question, its three answers in board order (A, B, C) and which of them is right.</summary>
/// <param name="Question">The question as it is asked.</param>
/// <param name="Answers">The answers on boards A, B and C.</param>
/// <param name="Correct">Index of the right answer (0 A, 1 B, 2 C).</param>
public sealed record QuizRound(string Question, string[] Answers, int Correct);

/// <summary>
/// The questions of "The Flying Circus": the aircraft, aces, engines and tactics of the game's
/// own war. The right answer sits on a different board from round to round.
/// </summary>
public static class QuizRounds
{
    /// <summary>The show's name (Richthofen's wing was called the Flying Circus).</summary>
    public const string ShowName = "THE FLYING CIRCUS";

    /// <summary>The quiz rounds in order; after them comes the closing round with <see cref="Farewell"/>.</summary>
    public static readonly QuizRound[] All =
    {
        new("The Sopwith Camel got its name from what?",
            new[] { "The hump over its twin guns", "Its service in the desert", "A brand of cigarettes" }, 0),
        new("Manfred von Richthofen, the Red Baron, was credited with how many victories?",
            new[] { "62", "112", "80" }, 2),
        new("What let a machine gun fire through the spinning propeller without hitting the blades?",
            new[] { "A bomb sight", "A synchronisation gear", "A pitot tube" }, 1),
        new("The Camel and the Fokker Dr.I both had an engine whose cylinders spun with the propeller. What kind?",
            new[] { "A rotary engine", "A jet engine", "A steam engine" }, 0),
        new("\"Beware of the Hun in the sun!\" warned pilots of what?",
            new[] { "Engines that overheat at noon", "Being blinded on landing", "An enemy diving out of the sun" }, 2),
        new("Who was the top-scoring Allied ace of the war, with 75 victories?",
            new[] { "Eddie Rickenbacker", "Ren\u00e9 Fonck", "Georges Guynemer" }, 1),
    };

    /// <summary>The text of the closing round, which ends the show.</summary>
    public const string Farewell = "That was the last question!\nThank you for flying with\nThe Flying Circus.";

    /// <summary>
    /// Breaks text into lines of at most <paramref name="width"/> characters at spaces (a longer
    /// word gets a line of its own); existing line breaks are kept.
    /// </summary>
    public static string Wrap(string text, int width)
    {
        var lines = new List<string>();
        foreach (string paragraph in text.Split('\n'))
        {
            string line = "";
            foreach (string word in paragraph.Split(' ', StringSplitOptions.RemoveEmptyEntries))
            {
                if (line.Length == 0) line = word;
                else if (line.Length + 1 + word.Length <= width) line += " " + word;
                else
                {
                    lines.Add(line);
                    line = word;
                }
            }
            lines.Add(line);
        }
        return string.Join("\n", lines);
    }
}
