using Fourhand.LoadGenerator;

// dotnet run -c Release --project bench/Fourhand.LoadGenerator -- [--clients N] [--tables N] [--seconds S] [--servers URL,...] [--pids PID,...] [--processes N]
//     [--silos N [--nginx] [--kill S]] [--burst RATE] [--timeline FILE]
//     [--saturate CONNECTIONS[,CONNECTIONS...]]
return args switch
{
    ["--bare-kestrel", var port] => await SaturationProbe.Bare(int.Parse(port, System.Globalization.CultureInfo.InvariantCulture)),
    ["--worker", ..] => await LoadWorker.Run(args),
    _ => await LoadProbe.Run(args),
};
