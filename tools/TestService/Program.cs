/*
 * Runs the test service from the command line: reads the options, starts GameCenterService, prints
 * where to reach it, then waits until the service reports that it is stopping. Exit code 0 means
 * help was shown or the service ended, 2 an unknown option.
 */
using System.Globalization;
using Hearthlands.TestService;

// dotnet run --project tools/TestService -- [--port N] [--db FILE] [--no-welcome] [--no-dev-pay] [--verbose]
var options = new ServiceOptions();
// Options are applied in order, so a repeated one takes its last value.
for (int i = 0; i < args.Length; i++)
{
    // Moves i onto the value, so the loop's own step then passes over it. When nothing follows, i
    // has not moved and the message names the option itself.
    string Next() => i + 1 < args.Length ? args[++i] : throw new ArgumentException(args[i] + " needs a value");
    switch (args[i])
    {
        case "--port":
            options.Port = int.Parse(Next(), CultureInfo.InvariantCulture);
            break;
        case "--db":
            options.DatabasePath = Next();
            break;
        case "--no-welcome":
            options.Welcome = false;
            break;
        case "--no-dev-pay":
            options.DevPay = false;
            break;
        case "--verbose":
            options.Verbose = true;
            break;
        // Returns at once, so options after it are not looked at and no service starts.
        case "--help":
            Console.WriteLine("Hearthlands game-center test service (127.0.0.1 only)");
            Console.WriteLine("  --port N       loopback port (default 5080; 0 = any free one)");
            Console.WriteLine("  --db FILE      SQLite file (default " + ServiceOptions.DefaultDatabasePath() + ")");
            Console.WriteLine("  --no-welcome   no welcome reply for new devices");
            Console.WriteLine("  --no-dev-pay   refuse the desktop's developer store");
            Console.WriteLine("  --verbose      log every request");
            return 0;
        default:
            Console.Error.WriteLine("TestService: unknown option " + args[i] + " (see --help)");
            return 2;
    }
}

// Disposed when the program returns, which happens only after the wait below has ended.
await using var service = await GameCenterService.StartAsync(options);
// The address comes from the running service, not from the options, because with port 0 it is
// settled only at the start.
Console.WriteLine("Game-center test service at " + service.BaseUrl + " (overview: " + service.BaseUrl + "/admin)");
Console.WriteLine("Records: " + service.Store.Path);
Console.WriteLine("Point the game at it in desktop.json: \"GameCenterHost\": \"" + service.BaseUrl + "\", \"DeveloperStore\": true");
Console.WriteLine("House ads and accounts too: \"HouseAdHost\", \"AccountHost\" and \"AccountWebHost\": \"" + service.BaseUrl + "\", \"UseZubo\": true, \"ZuboAppID\": \"hearthlands\"");
Console.WriteLine("Ctrl+C stops it.");
// The host hears Ctrl+C and termination signals itself; the service ends when it stops.
var done = new TaskCompletionSource();
// TrySetResult, unlike SetResult, does not throw if the task is already complete.
service.Stopping.Register(() => done.TrySetResult());
await done.Task;
return 0;
