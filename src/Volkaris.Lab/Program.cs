/*
 * Plays a batch of seeded levels chosen by command-line options, then writes tables and plots of
 * the outcomes. Progress and errors go to the error stream, leaving standard output to the help or
 * the summary. Unreadable options exit with 2.
 */
using Volkaris.Lab;

LabOptions options;
try
{
    options = LabOptions.Parse(args);
}
catch (FormatException e)
{
    Console.Error.WriteLine(e.Message);
    return 2;
}
if (options.ShowHelp)
{
    Console.WriteLine(LabOptions.Usage);
    return 0;
}

// Setups is turned into an array once, so the announced count, the bar's total and the levels
// played agree.
var setups = options.Setups().ToArray();
Console.Error.WriteLine($"Playing {setups.Length} levels on {options.Threads} threads.");
var bar = new ProgressBar(setups.Length, Console.Error, !Console.IsErrorRedirected);
var run = LabRunner.Run(setups, options.Threads, bar.Report);
var cells = CellSummary.Of(run.Outcomes);
LabReport.Write(options.OutputDirectory, run, cells);
LabPlots.Write(options.OutputDirectory, run.Outcomes, cells);
Console.Write(LabReport.Summary(run, cells));
Console.WriteLine($"Tables and plots are in {Path.GetFullPath(options.OutputDirectory)}.");
return 0;
