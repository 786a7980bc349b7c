using Tarn.DevHost;

return DevHostCommand.Create().Parse(args).Invoke();
