using Dogfight.Platform.Core;

namespace Dogfight;

/// <summary>
/// The shared quiz state on "Quiz_Manager": the state number (0 menu, 1 call, 2 answers,
/// 3 wrong, 4 correct, 5 end; 6 is the restart board's) and the current round. Boards, questions
/// and the stage effects read it; only a board's choice, a question's time and a finished
/// correct answer change it. Start values are authored.
/// </summary>
public sealed class States : Component
{
    /// <summary>The quiz state number.</summary>
    public int State;

    /// <summary>The current round; questions and answer groups compare it with their own.</summary>
    public int Round;

    /// <summary>The number of the last round, for whoever wants it; nothing reads it.</summary>
    public int FinalRound;
}
