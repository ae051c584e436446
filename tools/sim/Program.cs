/*
 * Turns the command line into one run of the simulator and its result into the process exit code.
 * The options choose a single mode, tested in a fixed order: help, worker, table, endless,
 * campaign, and otherwise one battle. Results go to standard output, while progress and errors go
 * to standard error, so the output can be piped. The JSON settings at the end are shared with the
 * worker protocol and the earnings file.
 */
using System.Globalization;
using System.Text.Json;
using ShellSiege.Sim;

return SimCommand.Run(args);

namespace ShellSiege.Sim
{
    /// <summary>The command line: one battle, the steady player's campaign, or the whole campaign table.</summary>
    internal static class SimCommand
    {
        private const string Usage = """
            usage: sim [battle options] [--json]        one battle
                   sim --campaign [--seed N] [--json]   the steady player's way through the campaign, mission by mission
                   sim --table [--seeds N] [--jobs N] [--out FILE]
                                                       every mission at every difficulty, N seeds each (default 10), as a markdown table
                   sim --endless [--seeds N] [--jobs N] how long the expert, the steady player and the novice hold in the
                                                       endless siege (median of N seeds, default 10)
            battle options:
              --mission N        1 … 60 (default 1)
              --difficulty D     1 … 3 (default 1)
              --army T,T,...     unit type ids, 0 Swordman … 15 Angel (default: the steady player's army for the mission)
              --upgrades L,...   six levels: energy capacity, regeneration, tower, bow power, bow range, bow speed
              --skills S,...     skill types bought, 0 arrow rain … 5 energy refill
              --coins N          the profile's coins (the refill is paid from them)
              --progression      take army, upgrades and skills from the steady player's progression (default when none is given)
              --player P         expert (default), steady or novice
              --siege            the endless siege instead of a mission, with the end-of-campaign loadout
              --idle             nobody plays
              --trace            print the field every 10 s of game time
              --seed N           (default 1)
              --minutes N        give up after N minutes of game time (default 20)
            """;

        /// <summary>
        /// Gives 2 with the usage text for a bad argument and 1 with the message alone when a run
        /// cannot go on, such as when the earnings are missing. Other exception types pass through.
        /// </summary>
        public static int Run(string[] args)
        {
            try
            {
                return Execute(args);
            }
            catch (ArgumentException e)
            {
                Console.Error.WriteLine($"sim: {e.Message}");
                Console.Error.WriteLine(Usage);
                return 2;
            }
            catch (InvalidOperationException e)
            {
                Console.Error.WriteLine($"sim: {e.Message}");
                return 1;
            }
        }

        private static int Execute(string[] args)
        {
            var o = SimOptions.Parse(args);
            if (o.Help)
            {
                Console.WriteLine(Usage);
                return 0;
            }
            // In this mode standard output carries one JSON answer per line to the parent process,
            // so nothing else may be printed there.
            if (o.Worker) return CampaignTable.Worker(Console.In, Console.Out);
            // The exit code is 1 when a promise is broken, even though the table has been written.
            if (o.Table) return CampaignTable.Write(o.Seeds, o.Jobs, o.Out);
            if (o.Endless)
            {
                foreach (var hold in EndlessHold.Run(o.Jobs, o.Seeds)) Console.WriteLine(EndlessHold.Describe(hold));
                return 0;
            }
            if (o.Campaign)
            {
                // With JSON asked for, the step log is switched off so that standard output holds
                // a single JSON document.
                var steps = Progression.Campaign(o.Seed, o.Json ? null : Console.Out);
                if (o.Json) Console.WriteLine(JsonSerializer.Serialize(steps, SimJson.Options));
                return 0;
            }
            var setup = o.Setup();
            // The minute counter rewrites its own line with a carriage return, which only makes
            // sense on a terminal, so it is left out when standard error is redirected. A trace
            // also silences it, as the two would mix on screen.
            bool tty = !Console.IsErrorRedirected;
            var outcome = Simulator.Run(setup, minute => { if (tty && !o.Trace) Console.Error.Write($"\r{minute} min of game time"); }, o.Trace ? Console.Out : null);
            // Twenty spaces cover the counter, for example the 19 characters of "20 min of game
            // time", and the last carriage return puts the result at the start of the line.
            if (tty) Console.Error.Write("\r                    \r");
            // Missions are 0-based inside the program and 1-based for the user, so the JSON adds 1
            // as the text form does.
            Console.WriteLine(o.Json ? JsonSerializer.Serialize(new { mission = setup.Mission + 1, setup.Difficulty, setup.Seed, setup.Idle, setup.Loadout, outcome }, SimJson.Options) : Describe(setup, outcome));
            return 0;
        }

        /// <summary>
        /// Shares such as TowerLeft are fractions that P0 multiplies by 100, so 0.5 prints as 50 %.
        /// DamageBy is read by position: units, bow, skills.
        /// </summary>
        private static string Describe(BattleSetup s, Outcome o) => string.Create(CultureInfo.InvariantCulture, $"""
            mission {s.Mission + 1}, difficulty {s.Difficulty}, seed {s.Seed}, army {string.Join(',', s.Loadout.Army)}, upgrades {string.Join(',', s.Loadout.Upgrades)}, skills {(s.Loadout.Skills.Length == 0 ? "none" : string.Join(',', s.Loadout.Skills))}{(s.Idle ? ", idle" : "")}
            {o.Result} after {o.BattleSeconds:F1} s: tower {o.TowerLeft:P0} left, rival {o.RivalLeft:P0} left
            earned {o.Coins} coins and {o.Diamonds} diamonds; {o.UnitsDeployed} units deployed, {o.EnemiesDefeated} enemies defeated
            damage dealt: units {o.DamageBy[0]:F0}, bow {o.DamageBy[1]:F0}, skills {o.DamageBy[2]:F0}
            {o.Frames} frames at {o.FramesPerSecond:F0} frames/s
            """);
    }

    internal static class SimJson
    {
        /// <summary>
        /// Must stay unindented, because the workers exchange one JSON document per line and a line
        /// break inside one would split it.
        /// </summary>
        public static readonly JsonSerializerOptions Options = new() { PropertyNamingPolicy = JsonNamingPolicy.CamelCase };
        /// <summary>
        /// Copies Options, so it has to be declared after it: static fields are initialised in
        /// textual order. The shared naming policy lets Options read back what this one wrote.
        /// </summary>
        public static readonly JsonSerializerOptions Indented = new(Options) { WriteIndented = true };
    }
}
