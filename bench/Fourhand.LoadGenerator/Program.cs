using Fourhand.LoadGenerator;

// dotnet run -c Release --project bench/Fourhand.LoadGenerator -- [--clients N] [--tables N] [--seconds S] [--servers URL,...] [--pids PID,...]
//     [--silos N [--nginx]] [--burst RATE]
//     [--saturate CONNECTIONS]
return args is ["--bare-kestrel", var port]
    ? await SaturationProbe.Bare(int.Parse(port, System.Globalization.CultureInfo.InvariantCulture))
    : await LoadProbe.Run(args);
