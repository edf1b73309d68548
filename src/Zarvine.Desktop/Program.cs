System.Console.WriteLine("zarvine");
