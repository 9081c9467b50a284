namespace GemFuse.Tools.Bot;

/// <summary>How to start one worker process: the program and the arguments before the worker's own.</summary>
/// <param name="FileName">The executable, for example the dotnet host or the program itself.</param>
/// <param name="Arguments">Arguments that make it a bot worker, for example the program's assembly and "bot --worker".</param>
public sealed record BotWorkerLaunch(string FileName, IReadOnlyList<string> Arguments);
