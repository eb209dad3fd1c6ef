using Fourhand.LoadGenerator;

// dotnet run -c Release --project bench/Fourhand.LoadGenerator -- [--clients N] [--tables N] [--seconds S] [--servers URL,...] [--pids PID,...]
//     [--silos N [--nginx]] [--burst RATE]
return await LoadProbe.Run(args);
